using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Whether the GL driver draws on the processor (Mesa's llvmpipe and softpipe, SwiftShader), where 4× MSAA
/// costs about as much as the rest of the frame: the window then draws its pixels once each.
/// </summary>
public static class SoftwareGl
{
    private const int GlRenderer = 0x1F01;
    private const int GlMultisample = 0x809D;

    /// <summary>The driver's renderer name (read once the window has its GL context), or null.</summary>
    public static string? Renderer()
    {
        unsafe
        {
            var getString = (delegate* unmanaged<int, byte*>)GlFunctions.Find("glGetString");
            if (getString == null) return null;
            var text = getString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringAnsi((IntPtr)text);
        }
    }

    public static bool IsSoftware(string? renderer)
        => renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                    || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                    || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Under software GL, draws each pixel once although the window has 4× multisampling: the grains' darker
    /// rim softens their edges instead. Says so once on the diagnostics channel.
    /// </summary>
    public static void LeaveMultisamplingToGpus()
    {
        var renderer = Renderer();
        if (!IsSoftware(renderer)) return;
        SetMultisample(false);
        Engine.Core.Diagnostics.Info($"{renderer} draws on the processor: multisampling off (--no-msaa saves the rest)");
    }

    /// <summary>Turns multisampled rasterising off (or on) for what is drawn from now on.</summary>
    public static void SetMultisample(bool on)
    {
        // Called as the window opens, before any renderer has loaded them.
        GlCalls.Load();
        unsafe
        {
            if (on) GlCalls.Enable(GlMultisample);
            else GlCalls.Disable(GlMultisample);
        }
    }
}
