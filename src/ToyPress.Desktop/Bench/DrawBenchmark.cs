using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using Transform = ToyPress.Engine.Core.Transform;
using Material = ToyPress.Engine.Rendering.Material;
using Mesh = ToyPress.Engine.Meshes.Mesh;

namespace ToyPress.Desktop.Bench;

/// <summary>
/// Times whole frames (engine step, drawing, buffer swap) of a scene of N small falling particles in
/// the 540×960 window and prints the median frame times. Cubes: one shared mesh and material, drawn
/// instanced and with one draw call each. Grains: icosphere grains in four colours, each holding its own
/// material copy (as recoloured shape particles do), drawn as impostors (a point sprite or a square, shaded
/// as a sphere) in one call or one draw call per grain, and as their 20-triangle mesh, instanced and one
/// draw call per grain; the impostors as flat squares without pixel work (what setting up the primitives costs);
/// optionally over a level of the build order; then the impostors' grain pass alone.
/// </summary>
public static class DrawBenchmark
{
    public const int WarmupFrames = 15;

    // Tiered compilation recompiles a method after 30 calls: with fewer warm-up frames the first case pays for it.
    public const int GrainWarmupFrames = 60;
    public const int DefaultFrames = 120;
    public const float GrainRadius = 0.12f;

    private static readonly ColorRgba[] GrainColors =
    [
        new(0.95f, 0.35f, 0.30f), new(0.30f, 0.75f, 0.40f), new(0.30f, 0.50f, 0.95f), new(0.98f, 0.80f, 0.25f),
    ];

    // What a pressed shape's particles look like: each recoloured through its own copy, in eight hues.
    private static readonly ColorRgba[] ShapeColors =
    [
        new(0.85f, 0.13f, 0.13f), new(0.85f, 0.50f, 0.13f), new(0.85f, 0.80f, 0.13f), new(0.30f, 0.85f, 0.13f),
        new(0.13f, 0.85f, 0.70f), new(0.13f, 0.40f, 0.85f), new(0.50f, 0.13f, 0.85f), new(0.85f, 0.13f, 0.60f),
    ];

    public static int Run(int particles, int? frames, bool msaa = true, bool shadows = true)
    {
        if (!Open(msaa)) return 1;
        try
        {
            int measured = frames ?? DefaultFrames;
            using var renderer = new SceneRenderer { UseShadows = shadows };
            Console.WriteLine(shadows ? "with shadows" : "without shadows");
            var mesh = Primitives.Box(0.12f);
            var material = new Material("grain", new ColorRgba(1f, 0.6f, 0.2f));
            var (scene, moving, start, band) = BuildScene(particles, mesh, (_, r) => r.SharedMaterial = material);
            foreach (bool instancing in new[] { true, false })
            {
                renderer.UseInstancing = instancing;
                Report($"{particles} cubes, {(instancing ? "instanced    " : "one draw each")}",
                    Measure(renderer, scene, moving, start, band, WarmupFrames, measured), measured);
            }
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    public static int RunGrains(int grains, int? frames, bool msaa = true, int? level = null, bool shadows = true)
    {
        if (!Open(msaa)) return 1;
        try
        {
            int measured = frames ?? DefaultFrames;
            using var renderer = new SceneRenderer { UseShadows = shadows };
            Console.WriteLine(shadows ? "with shadows" : "without shadows");
            var mesh = Primitives.Icosphere(GrainRadius);
            var shared = new Material[GrainColors.Length];
            for (int i = 0; i < shared.Length; i++) shared[i] = new Material("grain " + i, GrainColors[i]);
            string behind = level is int l ? $"; level {l} of the build order behind them" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"grains of radius {GrainRadius}: impostors (a point sprite, or a square of 2 triangles), or icosphere meshes of {mesh.TriangleCount}{behind}"));

            // How a case draws: impostors (points, squares, or one call per grain) or the grain's own mesh.
            var points = GrainPath.Points;
            (string Name, bool Impostors, GrainPath Path, bool Instanced, bool Sorted, bool LeaveOut, int Count, Action<int, MeshRenderer> Paint, bool Flat)[] cases =
            [
                ("impostors, four colours, own copy each: points, one call", true, points, true, true, true, grains, OwnCopy, false),
                ("impostors, four colours, own copy each: one draw each", true, GrainPath.OneEach, true, true, true, grains, OwnCopy, false),
                ("impostors, points, none left out", true, points, true, true, false, grains, OwnCopy, false),
                ("impostors, points, none left out, not sorted", true, points, true, false, false, grains, OwnCopy, false),
                ("impostors, squares, none left out", true, GrainPath.Squares, true, true, false, grains, OwnCopy, false),
                ("impostors, one draw each, none left out", true, GrainPath.OneEach, true, true, false, grains, OwnCopy, false),
                // No work per pixel (flat squares): what setting up the primitives costs, one call against one draw each.
                ("flat squares, no pixel work: points, one call", true, points, true, true, false, grains, OwnCopy, true),
                ("flat squares, no pixel work: one draw each", true, GrainPath.OneEach, true, true, false, grains, OwnCopy, true),
                ("impostors, eight colours set on own copies (pressed shape)", true, points, true, true, true, grains, Recoloured, false),
                ("icosphere meshes, four colours, own copy each", false, points, true, true, true, grains, OwnCopy, false),
                ("icosphere meshes, four colours, own copy each, one draw each", false, points, false, true, true, grains, OwnCopy, false),
            ];
            if (level is not null) cases = [("the level alone, no grains", true, points, true, true, true, 0, OwnCopy, false), .. cases];
            int width = 0;
            foreach (var c in cases) width = Math.Max(width, c.Name.Length);
            // Whole frames first; then the impostor cases again with the GPU waited for around the grains alone.
            foreach (bool timed in new[] { false, true })
            {
                Console.WriteLine(timed ? "the grain pass alone (the GPU waited for before and after it), in runs of their own:" : "whole frames:");
                foreach (var (name, impostors, path, instanced, sorted, leaveOut, count, paint, flat) in cases)
                {
                    if (timed && (count == 0 || !impostors)) continue;
                    var (scene, moving, start, band) = level is int index
                        ? BuildOnLevel(index, count, mesh, paint, renderer)
                        : BuildScene(count, mesh, paint);
                    // "One draw each" keeps the look: impostors one call per grain, or meshes one call per grain.
                    renderer.UseImpostors = impostors;
                    renderer.Grains.Path = path;
                    renderer.Grains.SortNearToFar = sorted;
                    renderer.Grains.LeaveOutHidden = leaveOut;
                    renderer.Grains.FlatForMeasuring = flat;
                    renderer.UseInstancing = impostors || instanced;
                    renderer.TimeGrainPass = timed;
                    var result = Measure(renderer, scene, moving, start, band, GrainWarmupFrames, measured);
                    Report($"{count} grains, {name.PadRight(width)}", result, measured);
                    scene.Clear();
                    renderer.ReleaseLevelResources();
                }
            }
            renderer.TimeGrainPass = false;
            return 0;

            void OwnCopy(int i, MeshRenderer r)
            {
                r.SharedMaterial = shared[i % 4];
                r.Material.Name = "own grain " + i; // the first read makes the copy
            }

            void Recoloured(int i, MeshRenderer r)
            {
                r.SharedMaterial = shared[0];
                r.Material.SetColor(Material.MainColorProperty, ShapeColors[i % ShapeColors.Length]);
            }
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>
    /// A level of the build order, loaded and run for a second, with the grains added over the spot its
    /// camera looks at (where a level's mold is): the level's own meshes and lights are drawn behind them.
    /// </summary>
    private static (Scene Scene, List<Transform> Moving, Vector3[] Start, (float Top, float Height) Band) BuildOnLevel(int level, int count, Mesh mesh,
        Action<int, MeshRenderer> paint, SceneRenderer renderer)
    {
        GameRandom.SetSeed(RunPlan.DefaultSeed);
        var scene = new Scene();
        var host = new LevelHost(scene);
        host.LevelReplaced += _ => renderer.ReleaseLevelResources();
        host.Loader.LoadLevel(level);
        for (int i = 0; i < 60; i++) scene.Frame(1f / 60);
        var camera = Camera.Main ?? throw new InvalidOperationException($"level {level} has no main camera");
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Where the camera's view meets the table (y = 0), or a few units ahead when it looks up.
        float ahead = forward.Y < -0.05f ? -eye.Y / forward.Y : 6f;
        var spot = eye + forward * ahead;
        var rng = new Random(1);
        var moving = new List<Transform>(count);
        var start = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Grain");
            o.AddComponent<MeshHolder>().SharedMesh = mesh;
            paint(i, o.AddComponent<MeshRenderer>());
            start[i] = spot + new Vector3(rng.NextSingle() * 3.6f - 1.8f, 0.15f + rng.NextSingle() * 3f, rng.NextSingle() * 3.6f - 1.8f);
            o.Transform.Position = start[i];
            moving.Add(o.Transform);
        }
        // They fall through the three units above the table, never into it.
        return (scene, moving, start, (spot.Y + 3.15f, 3f));
    }

    /// <summary>
    /// Whole frames of a recording played in the window at its own frame times (1/60 s for hand-made ones): the
    /// toy as a player sees it, every stage, with the key light's shadow map and without it; the same frames both
    /// times, so the difference is the shadow pass and its lookups.
    /// </summary>
    public static int RunReplay(string file, bool msaa = true, string? dataDir = null)
    {
        var plan = RunPlan.Resolve(new ProgramOptions { ReplayFile = file }, interactive: false);
        // Each pass plays on its own copy of the player's settings: the first pass's progress (the tutorial shown)
        // would otherwise make the second play other frames, and the player's folder is never written.
        string stored = Engine.Services.DataFolder.Resolve(dataDir);
        if (!Open(msaa)) return 1;
        try
        {
            foreach (bool shadows in new[] { true, false })
            {
                using var data = DataFolderCopy.Of(stored);
                using var renderer = new SceneRenderer { UseShadows = shadows };
                using var session = GameSession.Create(plan with { DataDir = data.Path }, live: null, recordFile: null);
                session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
                int frames = session.ReplayLastFrame;
                var times = new List<double>(frames);
                var finish = new List<double>(frames); // from the finishing press on: the reveal and the end card
                var bytes = new List<long>(frames);
                var process = Process.GetCurrentProcess();
                var cpuStart = TimeSpan.Zero;
                for (int f = 0; f < frames; f++)
                {
                    if (f == GrainWarmupFrames)
                    {
                        process.Refresh();
                        cpuStart = process.TotalProcessorTime;
                    }
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    // A timestamp, not a stopwatch: a new stopwatch a frame would be the frame's own allocation.
                    long started = Stopwatch.GetTimestamp();
                    GameWindow.SyncScreenSize();
                    session.Frame(HeadlessRunner.FrameTime);
                    Raylib.BeginDrawing();
                    renderer.Draw(session.Scene);
                    // The end card's photo is read back in the frame it is of, as the window does.
                    Keepsakes.KeepsakePhoto.TakeIfAwaited(session.Keepsakes);
                    Raylib.EndDrawing();
                    // The first frames pay for uploads and the JIT.
                    if (f >= GrainWarmupFrames) times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (f >= GrainWarmupFrames && global::Game.LevelController.Instance is { IsFinishing: true }) finish.Add(times[^1]);
                    if (f >= GrainWarmupFrames) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                }
                process.Refresh();
                if (times.Count == 0)
                {
                    Console.WriteLine($"{Path.GetFileName(file)}: {frames} frames, no more than the {GrainWarmupFrames} warm-up frames: nothing timed");
                    continue;
                }
                // CPU time of all threads, the software rasteriser's included: steadier than wall time on a busy machine.
                double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
                times.Sort();
                double median = times[times.Count / 2], slow = times[(int)(times.Count * 0.95)], p99 = times[(int)(times.Count * 0.99)];
                bytes.Sort();
                // Steady play allocates nothing: what does is a level start, a spawn, a press, the finish.
                int allocating = bytes.Count(b => b > 0);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Path.GetFileName(file)}, {(shadows ? "with shadows   " : "without shadows")}: median {median,6:F2} ms/frame ({1000 / median,4:F0} fps), 95th percentile {slow,6:F2} ms, 99th {p99,6:F2} ms, CPU {cpu,6:F1} ms/frame, {times.Count} frames, allocated a frame: median {bytes[bytes.Count / 2]} B, 99th {bytes[(int)(bytes.Count * 0.99)]} B, in {allocating} frames"));
                finish.Sort();
                if (finish.Count > 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  the finish on (reveal, end card): median {finish[finish.Count / 2],6:F2} ms, 99th percentile {finish[(int)(finish.Count * 0.99)],6:F2} ms, slowest {finish[^1],6:F2} ms, {finish.Count} frames"));
            }
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static bool Open(bool msaa)
    {
        // Opened as the program opens its window: a display without a GPU gets none of the multisampling it would not
        // use, and under software GL a multisampled window draws each pixel once.
        if (!WindowOpening.TryOpen(GameWindow.DefaultWidth, GameWindow.DefaultHeight, vsync: false, msaa: msaa)) return false;
        var renderer = SoftwareGl.Renderer();
        Console.WriteLine((msaa ? SoftwareGl.IsSoftware(renderer) ? "4x MSAA window, multisampling off" : "4x MSAA" : "no MSAA") + ", " + renderer);
        return true;
    }

    private static (double Median, double Cpu, int Calls, int Hidden, double GrainPass, double GrainSubmit, double GrainCpu) Measure(SceneRenderer renderer, Scene scene,
        List<Transform> moving, Vector3[] start, (float Top, float Height) band, int warmup, int measured)
    {
        var times = new List<double>(measured);
        var grainPass = new List<double>(measured);
        var grainSubmit = new List<double>(measured);
        var grainCpu = new List<double>(measured);
        int calls = 0, hidden = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = TimeSpan.Zero;
        for (int f = 0; f < warmup + measured; f++)
        {
            if (f == warmup)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            var clock = Stopwatch.StartNew();
            float t = f / 60f;
            for (int i = 0; i < moving.Count; i++)
            {
                // Falling 1.5 units a second, round and round through the scene's band of heights.
                var p = start[i];
                p.Y = band.Top - (band.Top - p.Y + t * 1.5f) % band.Height;
                moving[i].Position = p;
            }
            GameWindow.SyncScreenSize();
            scene.Frame(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            Raylib.EndDrawing();
            if (f >= warmup)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                grainPass.Add(renderer.LastGrainPassMs);
                grainSubmit.Add(renderer.LastGrainSubmitMs);
                grainCpu.Add(renderer.LastGrainPassCpuMs);
            }
            calls = renderer.LastDrawCalls;
            hidden = renderer.Grains.Hidden;
        }
        process.Refresh();
        // CPU time of all threads (the software rasteriser's included): a load-independent cost.
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / measured;
        times.Sort();
        grainPass.Sort();
        grainSubmit.Sort();
        grainCpu.Sort();
        return (times[times.Count / 2], cpu, calls, hidden, grainPass[grainPass.Count / 2], grainSubmit[grainSubmit.Count / 2],
            grainCpu[grainCpu.Count / 2]);
    }

    private static void Report(string name, (double Median, double Cpu, int Calls, int Hidden, double GrainPass, double GrainSubmit, double GrainCpu) r, int measured)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: median {r.Median,7:F2} ms/frame ({1000 / r.Median,4:F0} fps), CPU {r.Cpu,7:F1} ms/frame, {r.Calls} draw calls, {measured} frames")
            + (r.Hidden > 0 ? string.Create(CultureInfo.InvariantCulture, $", {r.Hidden} hidden grains left out") : "")
            + (r.GrainPass > 0 ? string.Create(CultureInfo.InvariantCulture, $", grain pass {r.GrainPass,6:F2} ms ({r.GrainSubmit:F2} ms to hand over), CPU {r.GrainCpu,6:F2} ms") : ""));

    private static (Scene Scene, List<Transform> Moving, Vector3[] Start, (float Top, float Height) Band) BuildScene(int count, Mesh mesh,
        Action<int, MeshRenderer> paint)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 7, -8);
        cam.Transform.EulerAngles = new Vector3(40, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = 50;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var rng = new Random(1);
        var moving = new List<Transform>(count);
        var start = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Grain");
            o.AddComponent<MeshHolder>().SharedMesh = mesh;
            paint(i, o.AddComponent<MeshRenderer>());
            start[i] = new Vector3(rng.NextSingle() * 5 - 2.5f, rng.NextSingle() * 8 - 4, rng.NextSingle() * 5 - 2.5f);
            o.Transform.Position = start[i];
            o.Transform.EulerAngles = new Vector3(rng.NextSingle() * 360, rng.NextSingle() * 360, 0);
            moving.Add(o.Transform);
        }
        return (scene, moving, start, (4f, 8f));
    }
}
