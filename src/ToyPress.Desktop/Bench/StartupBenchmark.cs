using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Bench;

/// <summary>
/// What a player waits for: from the process starting to the first drawn frame of the start level, and
/// that level's own time (read, built and drawn for the first time, once the window and renderer are ready and
/// the shaders warmed up), then the same for the next level of the build order in the same process. Run it in a fresh process each time: the first level pays for
/// everything the process does for the first time.
/// </summary>
public static class StartupBenchmark
{
    public static int Run(int level, bool msaa)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var clock = Stopwatch.StartNew();
        var plan = new RunPlan(RunPlan.DefaultSeed, level, null, GameWindow.DefaultWidth, GameWindow.DefaultHeight, null,
            Path.Combine(Path.GetTempPath(), "toypress-startup-" + Environment.ProcessId));
        // As the program does: the JIT and the start level's reading run while the window opens.
        Warmup.Start(plan);
        if (!WindowOpening.TryOpen(GameWindow.DefaultWidth, GameWindow.DefaultHeight, vsync: false, msaa: msaa)) return 1;
        try
        {
            double windowOpen = clock.Elapsed.TotalMilliseconds;
            using var renderer = new SceneRenderer();
            double rendererReady = clock.Elapsed.TotalMilliseconds;
            WindowOpening.Warm(renderer);
            double warm = clock.Elapsed.TotalMilliseconds;
            Screen.Width = plan.Width;
            Screen.Height = plan.Height;
            // The start level: read (in Create, or waited for), built at the first frame's start, drawn.
            double before = clock.Elapsed.TotalMilliseconds;
            using var session = GameSession.Create(plan, live: null, recordFile: null);
            double read = clock.Elapsed.TotalMilliseconds - before;
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            var parts = DrawFrame(session, renderer);
            double first = clock.Elapsed.TotalMilliseconds - before;
            double toFirstFrame = sinceStart.TotalMilliseconds + clock.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 30; i++) DrawFrame(session, renderer);

            int next = (level + 1) % Math.Max(1, session.Levels.Loader.LevelCount);
            before = clock.Elapsed.TotalMilliseconds;
            session.Levels.Loader.LoadLevel(next);
            double read2 = clock.Elapsed.TotalMilliseconds - before;
            var parts2 = DrawFrame(session, renderer);
            double second = clock.Elapsed.TotalMilliseconds - before;

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"process start to first drawn frame: {toFirstFrame:F0} ms (runtime up at {sinceStart.TotalMilliseconds:F0} ms, window open +{windowOpen:F0} ms, renderer +{rendererReady - windowOpen:F0} ms, shader warm-up +{warm - rendererReady:F0} ms, level +{first:F0} ms)"));
            // The warm-up is work the level's first frame would otherwise do: the second figure counts it in.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}, the first: {first:F1} ms after the shader warm-up to its first frame drawn (waiting for its reading {read:F1}, frame {parts.Frame:F1}, draw {parts.Draw:F1}, swap {parts.Swap:F1}); {warm - rendererReady + first:F1} ms with the warm-up"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {next} after it: read, built and drawn in {second:F1} ms (read {read2:F1}, frame {parts2.Frame:F1}, draw {parts2.Draw:F1}, swap {parts2.Swap:F1})"));
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static (double Frame, double Draw, double Swap) DrawFrame(GameSession session, SceneRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        GameWindow.SyncScreenSize();
        session.Frame(HeadlessRunner.FrameTime);
        double frame = clock.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        renderer.Draw(session.Scene);
        double draw = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        return (frame, draw - frame, clock.Elapsed.TotalMilliseconds - draw);
    }
}
