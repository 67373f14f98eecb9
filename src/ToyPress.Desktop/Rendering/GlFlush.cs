using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Hands the draw calls issued so far to the GL driver at once. A software rasteriser then shades them on
/// its worker threads while this thread goes on preparing the rest of the frame (thousands of grains),
/// instead of doing both one after the other when the frame is swapped. Costs next to nothing on a GPU.
/// </summary>
public static class GlFlush
{
    private static readonly unsafe delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        unsafe
        {
            if (flush != null) flush();
        }
    }

    private static unsafe delegate* unmanaged<void> Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
