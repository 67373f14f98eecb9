using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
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
/// instanced and with one draw call each. Grains: 20-triangle icospheres in one colour, in four colours
/// of four shared materials, and in four colours with each grain holding its own material copy (as
/// recoloured shape particles do), instanced and, for the copies, one draw call each.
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

    public static int Run(int particles, int? frames, bool msaa = true)
    {
        if (!Open(msaa)) return 1;
        try
        {
            int measured = frames ?? DefaultFrames;
            using var renderer = new SceneRenderer();
            var mesh = Primitives.Box(0.12f);
            var material = new Material("grain", new ColorRgba(1f, 0.6f, 0.2f));
            var (scene, moving, start) = BuildScene(particles, mesh, (_, r) => r.SharedMaterial = material);
            foreach (bool instancing in new[] { true, false })
            {
                renderer.UseInstancing = instancing;
                Report($"{particles} cubes, {(instancing ? "instanced    " : "one draw each")}",
                    Measure(renderer, scene, moving, start, WarmupFrames, measured), measured);
            }
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    public static int RunGrains(int grains, int? frames, bool msaa = true)
    {
        if (!Open(msaa)) return 1;
        try
        {
            int measured = frames ?? DefaultFrames;
            using var renderer = new SceneRenderer();
            var mesh = Primitives.Icosphere(GrainRadius);
            var shared = new Material[GrainColors.Length];
            for (int i = 0; i < shared.Length; i++) shared[i] = new Material("grain " + i, GrainColors[i]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"icosphere grains, radius {GrainRadius}, {mesh.TriangleCount} triangles"));

            (string Name, bool Instancing, Action<int, MeshRenderer> Paint)[] cases =
            [
                ("one colour, one shared material", true, (_, r) => r.SharedMaterial = shared[0]),
                ("four colours, four shared materials", true, (i, r) => r.SharedMaterial = shared[i % 4]),
                ("four colours, own copy each", true, OwnCopy),
                ("four colours, own copy each, one draw each", false, OwnCopy),
                ("eight colours set on own copies (pressed shape)", true, Recoloured),
            ];
            int width = 0;
            foreach (var c in cases) width = Math.Max(width, c.Name.Length);
            foreach (var (name, instancing, paint) in cases)
            {
                var (scene, moving, start) = BuildScene(grains, mesh, paint);
                renderer.UseInstancing = instancing;
                var result = Measure(renderer, scene, moving, start, GrainWarmupFrames, measured);
                Report($"{grains} grains, {name.PadRight(width)}", result, measured);
            }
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

    private static bool Open(bool msaa)
    {
        if (!GameWindow.TryOpen(GameWindow.DefaultWidth, GameWindow.DefaultHeight, vsync: false, msaa: msaa)) return false;
        Console.WriteLine(msaa ? "4x MSAA" : "no MSAA");
        return true;
    }

    private static (double Median, double Cpu, int Calls) Measure(SceneRenderer renderer, Scene scene,
        List<Transform> moving, Vector3[] start, int warmup, int measured)
    {
        var times = new List<double>(measured);
        int calls = 0;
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
                var p = start[i];
                p.Y = 4 - (4 - p.Y + t * 1.5f) % 8;
                moving[i].Position = p;
            }
            GameWindow.SyncScreenSize();
            scene.Frame(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            Raylib.EndDrawing();
            if (f >= warmup) times.Add(clock.Elapsed.TotalMilliseconds);
            calls = renderer.LastDrawCalls;
        }
        process.Refresh();
        // CPU time of all threads (the software rasteriser's included): a load-independent cost.
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / measured;
        times.Sort();
        return (times[times.Count / 2], cpu, calls);
    }

    private static void Report(string name, (double Median, double Cpu, int Calls) r, int measured)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: median {r.Median,7:F2} ms/frame ({1000 / r.Median,4:F0} fps), CPU {r.Cpu,7:F1} ms/frame, {r.Calls} draw calls, {measured} frames"));

    private static (Scene Scene, List<Transform> Moving, Vector3[] Start) BuildScene(int count, Mesh mesh,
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
        return (scene, moving, start);
    }
}
