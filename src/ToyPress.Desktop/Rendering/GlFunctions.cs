using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// GL entry points the program calls itself, found in the system's GL library: exported there (GL 1.x
/// everywhere; all of them on Linux and macOS), else through the platform's GetProcAddress once a
/// context is current (Windows exports only GL 1.1).
/// </summary>
internal static class GlFunctions
{
    private static readonly IntPtr library = Load();

    public static IntPtr Find(string name)
    {
        if (library == IntPtr.Zero) return IntPtr.Zero;
        if (NativeLibrary.TryGetExport(library, name, out var address)) return address;
        return FindThroughDriver(name);
    }

    private static IntPtr FindThroughDriver(string name)
    {
        string lookup = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!NativeLibrary.TryGetExport(library, lookup, out var getProc)) return IntPtr.Zero;
        IntPtr text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            unsafe
            {
                var address = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(text);
                // wglGetProcAddress answers 1, 2, 3 or -1 for "no such function" on some drivers.
                return (long)address is >= -1 and <= 3 ? IntPtr.Zero : address;
            }
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
