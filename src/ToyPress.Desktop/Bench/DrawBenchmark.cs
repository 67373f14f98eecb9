using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Bench;

/// <summary>
/// Times drawing N small lit cubes (particle-sized, 12 triangles) in the 540×960 window, instanced
/// and with one draw call each, and prints the median frame times.
/// </summary>
public static class DrawBenchmark
{
    public const int WarmupFrames = 15;
    public const int DefaultFrames = 120;

    public static int Run(int particles, int? frames)
    {
        if (!GameWindow.TryOpen(GameWindow.DefaultWidth, GameWindow.DefaultHeight, vsync: false)) return 1;
        try
        {
            int measured = frames ?? DefaultFrames;
            using var lit = new LitShader(instanced: false);
            using var instanced = new LitShader(instanced: true);
            using var cube = new GpuMesh(MeshChunker.Build(CubeVertices(out var triangles), [], triangles));
            var lights = new LightSetup();
            lights.Directional.Add((Vector3.Normalize(new Vector3(0.3f, -1, 0.5f)), new Vector3(0.8f)));
            var draw = new MeshDraw();
            var rng = new Random(1);
            var basePositions = new Vector3[particles];
            for (int i = 0; i < particles; i++)
                basePositions[i] = new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 8 - 4, rng.NextSingle() * 6 - 3);
            var instances = new (Matrix4x4 World, Vector3 Tint)[particles];

            var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 2, -12), Vector3.Zero, Vector3.UnitY);
            var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(50 * MathF.PI / 180,
                GameWindow.DefaultWidth / (float)GameWindow.DefaultHeight, 0.1f, 100);

            double one(bool useInstancing, int frame)
            {
                var clock = Stopwatch.StartNew();
                float t = frame / 60f;
                for (int i = 0; i < particles; i++)
                {
                    var p = basePositions[i];
                    p.Y -= (t * 0.5f + i * 0.001f) % 8;
                    instances[i] = (Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateFromYawPitchRoll(t + i, t * 0.5f, 0)
                                    * Matrix4x4.CreateTranslation(p), new Vector3(1, 0.6f, 0.2f));
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(200, 220, 255, 255));
                WorldPass.Begin(view, projection);
                if (useInstancing)
                {
                    instanced.SetLights(lights);
                    instanced.SetSurface(true, false, null, Vector2.Zero, new Color(255, 255, 255, 255));
                    draw.DrawInstanced(cube, instanced, instances);
                }
                else
                {
                    lit.SetLights(lights);
                    lit.SetSurface(true, false, null, Vector2.Zero, new Color(255, 153, 51, 255));
                    for (int i = 0; i < particles; i++) draw.Draw(cube, lit, instances[i].World);
                }
                WorldPass.End();
                Raylib.EndDrawing();
                return clock.Elapsed.TotalMilliseconds;
            }

            foreach (bool useInstancing in new[] { true, false })
            {
                var times = new List<double>();
                for (int f = 0; f < WarmupFrames + measured; f++)
                {
                    double ms = one(useInstancing, f);
                    if (f >= WarmupFrames) times.Add(ms);
                }
                times.Sort();
                double median = times[times.Count / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{particles} particles, {(useInstancing ? "instanced" : "one draw each")}: median {median:F2} ms/frame ({1000 / median:F0} fps) over {measured} frames"));
            }
            return 0;
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static Vector3[] CubeVertices(out int[] triangles)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(v, -n);
            var c = n * 0.5f;
            int s = verts.Count;
            verts.AddRange([c + (-u - v) * 0.5f, c + (-u + v) * 0.5f, c + (u + v) * 0.5f, c + (u - v) * 0.5f]);
            tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        triangles = tris.ToArray();
        return verts.ToArray();
    }
}
