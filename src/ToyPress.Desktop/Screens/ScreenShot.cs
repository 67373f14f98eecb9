using Raylib_cs;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Screens;

/// <summary>A picture of a menu screen: fixed 1/60 s frames, the shelf waited for until its first view is read.</summary>
public static class ScreenShot
{
    // However slow the disk, a shelf that takes longer than this is pictured as it stands.
    private const double MaxWaitSeconds = 20;

    public static int Take(ScreenFlow flow, SceneRenderer renderer, ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotKeepsake is int index && !flow.Shelf.Open(index))
        {
            Console.Error.WriteLine($"--screenshot-keepsake {index}: the shelf holds {flow.Shelf.Keepsakes.Count} readable keepsakes (0 is the newest)");
            return 1;
        }
        int frames = options.Frames ?? WindowRunner.DefaultScreenshotFrames;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool saved = false;
        var frameTimes = new List<double>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 1; frame <= frames; frame++)
        {
            // Whole frames of the shelf once it stands, without vsync: what it costs to draw.
            if (flow.Shelf.FirstViewReady is not null && flow.Shelf.AllRead) frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            GameWindow.SyncScreenSize();
            flow.Tick(0, escape: false, HeadlessRunner.FrameTime);
            if (frame == frames && flow.Current == StartScreen.Shelf && flow.Shelf.FirstViewReady is null
                && waited.Elapsed.TotalSeconds < MaxWaitSeconds)
            {
                // Not read yet: this frame again until it is.
                frame--;
                Thread.Sleep(5);
            }
            Raylib.BeginDrawing();
            flow.Draw(renderer, renderer.UiFont);
            if (frame == frames) saved = ScreenCapture.SavePng(options.ScreenshotFile!);
            Raylib.EndDrawing();
        }
        if (flow.Current == StartScreen.Shelf && flow.Shelf.FirstViewReady is { } ready)
        {
            frameTimes.Sort();
            string drawn = frameTimes.Count < 2 ? "" : $"; frames {frameTimes[frameTimes.Count / 2]:0.0} ms (median of {frameTimes.Count})";
            Diagnostics.Info($"shelf: {flow.Shelf.Keepsakes.Count} keepsakes, the first view read and placed {ready.TotalMilliseconds:0} ms after opening{drawn}");
        }
        return saved ? 0 : 1;
    }
}
