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

namespace ToyPress.Desktop.Bench;

/// <summary>
/// Times whole frames (engine step, drawing, buffer swap) of a scene of N small falling cubes that
/// share one mesh and one material, as material particles do, in the 540×960 window: once drawn
/// instanced, once with one draw call per cube. Prints the median frame times.
/// </summary>
public static class DrawBenchmark
{
    public const int WarmupFrames = 15;
    public const int DefaultFrames = 120;

    public static int Run(int particles, int? frames, bool msaa = true)
    {
        if (!GameWindow.TryOpen(GameWindow.DefaultWidth, GameWindow.DefaultHeight, vsync: false, msaa: msaa)) return 1;
        Console.WriteLine(msaa ? "4x MSAA" : "no MSAA");
        try
        {
            int measured = frames ?? DefaultFrames;
            using var renderer = new SceneRenderer();
            var (scene, cubes, start) = BuildScene(particles);
            foreach (bool instancing in new[] { true, false })
            {
                renderer.UseInstancing = instancing;
                var times = new List<double>();
                int calls = 0;
                var process = Process.GetCurrentProcess();
                TimeSpan cpuStart = TimeSpan.Zero;
                for (int f = 0; f < WarmupFrames + measured; f++)
                {
                    if (f == WarmupFrames)
                    {
                        process.Refresh();
                        cpuStart = process.TotalProcessorTime;
                    }
                    var clock = Stopwatch.StartNew();
                    float t = f / 60f;
                    for (int i = 0; i < cubes.Count; i++)
                    {
                        var p = start[i];
                        p.Y = 4 - (4 - p.Y + t * 1.5f) % 8;
                        cubes[i].Position = p;
                    }
                    GameWindow.SyncScreenSize();
                    scene.Frame(1f / 60);
                    Raylib.BeginDrawing();
                    renderer.Draw(scene);
                    Raylib.EndDrawing();
                    if (f >= WarmupFrames) times.Add(clock.Elapsed.TotalMilliseconds);
                    calls = renderer.LastDrawCalls;
                }
                process.Refresh();
                // CPU time of all threads (the software rasteriser's included): a load-independent cost.
                double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / measured;
                times.Sort();
                double median = times[times.Count / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{particles} cubes, {(instancing ? "instanced    " : "one draw each")}: median {median,7:F2} ms/frame ({1000 / median,4:F0} fps), CPU {cpu,7:F1} ms/frame, {calls} draw calls, {measured} frames"));
            }
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static (Scene Scene, List<Transform> Cubes, Vector3[] Start) BuildScene(int count)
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

        var mesh = Primitives.Box(0.12f);
        var material = new Material("grain", new ColorRgba(1f, 0.6f, 0.2f));
        var rng = new Random(1);
        var cubes = new List<Transform>(count);
        var start = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Grain");
            o.AddComponent<MeshHolder>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            start[i] = new Vector3(rng.NextSingle() * 5 - 2.5f, rng.NextSingle() * 8 - 4, rng.NextSingle() * 5 - 2.5f);
            o.Transform.Position = start[i];
            o.Transform.EulerAngles = new Vector3(rng.NextSingle() * 360, rng.NextSingle() * 360, 0);
            cubes.Add(o.Transform);
        }
        return (scene, cubes, start);
    }
}
