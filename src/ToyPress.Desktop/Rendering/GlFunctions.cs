using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>The few GL 1.x entry points the program calls itself, found in the system's GL library.</summary>
internal static class GlFunctions
{
    private static readonly IntPtr library = Load();

    public static IntPtr Find(string name)
        => library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;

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
