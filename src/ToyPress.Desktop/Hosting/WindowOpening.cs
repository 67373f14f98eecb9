using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Hosting;

/// <summary>Opens the game's window as the program and its startup benchmark both do, and readies it for the first frame.</summary>
public static class WindowOpening
{
    /// <summary>
    /// Opens the window with 4× multisampling when <paramref name="msaa"/> asks for it and the display has a GPU
    /// (see <see cref="SoftwareDisplay"/>); false after printing why it could not open.
    /// </summary>
    public static bool TryOpen(int width, int height, bool vsync, bool msaa)
    {
        // Held from here on: a server started without -noreset would reset if the question below were its only client.
        if (!DisplayCheck.Hold())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return false;
        }
        bool leftOut = msaa && SoftwareDisplay.IsLikely();
        if (!GameWindow.TryOpen(width, height, vsync, msaa && !leftOut)) return false;
        if (!leftOut)
        {
            if (msaa) SoftwareGl.LeaveMultisamplingToGpus();
            return true;
        }
        var renderer = SoftwareGl.Renderer();
        Diagnostics.Info(SoftwareGl.IsSoftware(renderer)
            ? $"{renderer} draws on the processor: multisampling off"
            : $"the display looked like software GL: the window has no multisampling ({renderer})");
        return true;
    }

    /// <summary>Compiles the shaders for what a level's first frame draws, before the level is there (see <see cref="ShaderWarmup"/>).</summary>
    public static void Warm(SceneRenderer renderer)
    {
        try
        {
            ShaderWarmup.Run(renderer);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: whatever did not compile here compiles at the first frame, as it did before.
            Diagnostics.Info("shader warm-up skipped: " + e.Message);
        }
    }
}
