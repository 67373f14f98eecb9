using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// Tells before the window opens whether its GL will be drawn on the processor: an X server without DRI3, DRI2
/// or the NVIDIA driver's GLX (a virtual server such as Xvfb) leaves GL to Mesa's software rasteriser, as does
/// LIBGL_ALWAYS_SOFTWARE. Such a window is opened without 4× multisampling: under software GL its multisampled
/// framebuffer is never rasterised into (see <see cref="Rendering.SoftwareGl"/>) yet costs a tenth of a second to
/// set up and its resolve every frame. When in doubt the answer is no, and the window is as it always was.
/// </summary>
public static partial class SoftwareDisplay
{
    private static readonly string[] HardwareExtensions = ["DRI3", "DRI2", "NV-GLX"];

    public static bool IsLikely()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        // Indirect GLX is drawn by the server, maybe on a GPU: nothing to tell from here.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_INDIRECT"))) return false;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            try
            {
                if (!HasExtension(display, "GLX")) return false;
                foreach (var name in HardwareExtensions)
                    if (HasExtension(display, name)) return false;
                return true;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool HasExtension(IntPtr display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
