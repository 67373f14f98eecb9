using System.Numerics;
using System.Text.Json;
using Game;
using Mechanics.Pressing;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The starfish sand tray played from its hand-written replay, headless with the recorded seed: four pours from
/// the pail, the finish button, a star stamped into each quarter of the sand, the finish button again and the end
/// panel's next-toy button. It is the last toy of the build order, so its next toy is the first one.
/// </summary>
public sealed class SandReplayTests : ProgramRunTests
{
    private const int SandLevel = 3;
    private const int Stamps = 4;


    public SandReplayTests() : base("toypress-sand-")
    {
    }


    [Fact]
    public void The_replay_pours_stamps_finishes_reports_and_moves_on_to_the_next_toy()
    {
        var watch = ReplayWatch.Play(ReplayPath(), DataDir);

        Assert.Equal(SandLevel, watch.StartLevel);
        Assert.True(watch.FillThresholdPassed, "the pouring never passed its threshold");
        Assert.True(watch.FillSliderPeak > 0.9f, $"fill slider peaked at {watch.FillSliderPeak}");
        Assert.Equal(1, watch.PressStageStarts);
        Assert.True(watch.PressThresholdPassed, "the stamping never passed its threshold");
        Assert.True(watch.PressSliderPeak > 0.9f, $"press slider peaked at {watch.PressSliderPeak}");
        Assert.Equal(1, watch.Completions);
        Assert.True(watch.EndPanelFrame > 0, "the end panel never showed");
        Assert.True(watch.NextLevelFrame > watch.EndPanelFrame, "next toy did not load a level after the end panel showed");
        Assert.Equal(NextLevel, watch.FinalLevel);

        var records = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"))
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToList();
        Assert.Equal(3, records.Count);
        Assert.Equal(("level_started", "3"), Event(records[0]));
        Assert.Equal(("level_finished", "3"), Event(records[1]));
        Assert.True(records[1].GetProperty("completed").GetBoolean());
        Assert.Equal(1, records[1].GetProperty("score").GetDouble());
        Assert.Equal(("level_started", NextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)), Event(records[2]));
    }

    [Fact]
    public void Each_stamp_sets_the_combined_sand_under_its_star_on_the_star_face_and_moves_the_press_progress()
    {
        var run = StampRun.Play(ReplayPath(), DataDir);

        // The plane measures the mesh the sand's quarters were merged into, and that is the mesh the stamp presses.
        Assert.True(run.PieceVertexCounts.Count >= 2, $"{run.PieceVertexCounts.Count} pieces merged");
        Assert.Equal(run.PieceVertexCounts.Sum(), run.SandVertexCount);
        Assert.True(run.StampPressesTheSand, "the stamp works on another mesh than the one the plane measures");

        Assert.Equal(Stamps, run.Presses.Count);
        foreach (var press in run.Presses)
        {
            int under = 0;
            for (int i = 0; i < press.After.Length; i++)
            {
                var at = new Vector2(press.After[i].X, press.After[i].Z);
                // A hair either side of the star's outline is left alone: there a grid vertex may go either way.
                if (press.Face.DistanceToOutline(at) < 0.005f) continue;
                if (press.Face.Contains(at))
                {
                    under++;
                    // Within the wall's easing width of the outline the sand slopes from where it stood to the face.
                    if (press.Face.DistanceToOutline(at) < run.WallEase + 0.005f)
                    {
                        float low = MathF.Min(press.Before[i].Y, press.Face.Height), high = MathF.Max(press.Before[i].Y, press.Face.Height);
                        Assert.True(press.After[i].Y > low - 0.01f && press.After[i].Y < high + 0.01f,
                            $"stamp {press.Index}: sand at {press.After[i]} on the star's wall, from {press.Before[i].Y} to its face at {press.Face.Height}");
                    }
                    else
                        Assert.True(MathF.Abs(press.After[i].Y - press.Face.Height) < 0.01f,
                            $"stamp {press.Index}: sand at {press.After[i]} under the star, its face at {press.Face.Height}");
                }
                else
                {
                    Assert.True(press.After[i] == press.Before[i], $"stamp {press.Index}: sand outside the star moved from {press.Before[i]} to {press.After[i]}");
                }
            }
            // The star is 0.94 square units: hundreds of grid vertices lie under it.
            Assert.True(under > 300, $"stamp {press.Index}: only {under} vertices under the star");
            Assert.True(press.Face.Height < press.Before.Where((v, i) => press.Face.Contains(new Vector2(v.X, v.Z))).Min(v => v.Y),
                $"stamp {press.Index}: the star left no hollow");
        }

        // Each star moves the slider; the first three leave it short of the finish, the fourth passes it.
        Assert.Equal(0f, run.Presses[0].DisplayBefore);
        for (int k = 1; k < Stamps; k++)
            Assert.True(run.Presses[k].DisplayBefore > run.Presses[k - 1].DisplayBefore, $"stamp {k - 1} left the progress at {run.Presses[k].DisplayBefore}");
        Assert.True(run.Presses[Stamps - 1].DisplayBefore < 1, $"three stars already reach {run.Presses[Stamps - 1].DisplayBefore}");
        Assert.True(run.DisplayAtCompletion >= 1, $"four stars reach only {run.DisplayAtCompletion}");
    }

    /// <summary>
    /// Halfway down each star's wall the sand runs along the outline, as far inside it all round: a wall cut cell by
    /// cell on the square grid comes out in stairs, its halfway line zigzagging by up to half a cell. Looked at on the
    /// mesh's edges, where the sand went from above to below halfway down, between sand that stood well above the face.
    /// </summary>
    [Fact]
    public void Each_star_wall_runs_along_its_outline_without_stairs()
    {
        var run = StampRun.Play(ReplayPath(), DataDir);
        Assert.Equal(Stamps, run.Presses.Count);
        var t = run.SandTriangles;
        foreach (var press in run.Presses)
        {
            var Down = (int i) => (press.Before[i].Y - press.After[i].Y) / (press.Before[i].Y - press.Face.Height);
            var across = new List<float>();
            float cell = float.PositiveInfinity;
            for (int k = 0; k < t.Length; k += 3)
                for (int e = 0; e < 3; e++)
                {
                    int i = t[k + e], j = t[k + (e + 1) % 3];
                    var a = new Vector2(press.After[i].X, press.After[i].Z);
                    var b = new Vector2(press.After[j].X, press.After[j].Z);
                    cell = MathF.Min(cell, Vector2.Distance(a, b));
                    if (press.Before[i].Y - press.Face.Height < 0.2f || press.Before[j].Y - press.Face.Height < 0.2f) continue;
                    float di = Down(i), dj = Down(j);
                    if ((di - 0.5f) * (dj - 0.5f) >= 0) continue;
                    var half = Vector2.Lerp(a, b, (0.5f - di) / (dj - di));
                    across.Add(press.Face.DistanceToOutline(half) * (press.Face.Contains(half) ? 1 : -1));
                }
            Assert.True(across.Count > 100, $"stamp {press.Index}: its wall crosses only {across.Count} edges halfway down");
            across.Sort();
            // The few crossings at each end are the star's tips and inner corners, where the wall bends.
            float spread = across[^(across.Count / 50 + 1)] - across[across.Count / 50];
            Assert.True(spread <= cell / 4,
                $"stamp {press.Index}: halfway down, its wall wanders {spread} across the outline (from {across[0]} to {across[^1]}), the sand's cells {cell} wide");
        }
    }

    private static (string, string) Event(JsonElement e)
        => (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!);

    // The toy after the sand, wrapping to the first as Next does after the last toy.
    private static int NextLevel => (SandLevel + 1) % new ToyPress.Engine.Levels.LevelCatalog(Path.Combine(TestPaths.RepoRoot(), "levels")).Count;

    private static string ReplayPath() => TestPaths.Replay("03-sand.replay.jsonl");

    /// <summary>
    /// The replay played through the program's session like <see cref="ReplayWatch"/>, watching the plane's mesh:
    /// every frame of the press stage in which its vertices changed is a stamp, seen with the stamp star's face.
    /// </summary>
    private sealed class StampRun
    {
        /// <summary>Vertex counts of the pieces the plane's mesh holder merged on its first frame.</summary>
        public List<int> PieceVertexCounts { get; } = new();

        public int SandVertexCount { get; private set; }

        /// <summary>The sand mesh's triangles, three indices each.</summary>
        public int[] SandTriangles { get; private set; } = [];

        /// <summary>The mesh press's combined mesh, at its first stamp, was the plane's mesh holder.</summary>
        public bool StampPressesTheSand { get; private set; }

        public List<StampPress> Presses { get; } = new();

        public float DisplayAtCompletion { get; private set; } = float.NaN;

        /// <summary>How far inside the star's outline its wall eases down, as the level sets it.</summary>
        public float WallEase { get; private set; } = float.NaN;

        public static StampRun Play(string replayFile, string DataDir)
        {
            var options = OptionParser.Parse(["--headless", "--replay", replayFile, "--data-dir", DataDir]);
            var plan = RunPlan.Resolve(options, interactive: false);
            Screen.Width = plan.Width;
            Screen.Height = plan.Height;
            var run = new StampRun();
            using var session = GameSession.Create(plan, live: null, recordFile: null);
            int frames = session.ReplayLastFrame + HeadlessRunner.ReplayTailFrames;
            LevelController? watched = null;
            MeshHolder? sand = null;
            MeshHolder? star = null;
            Vector3[] before = [];
            bool completed = false;
            for (int frame = 1; frame <= frames; frame++)
            {
                session.Frame(HeadlessRunner.FrameTime);
                var controller = LevelController.Instance;
                if (controller is null) continue;
                var plane = controller.VertexMovePlane;
                if (watched is null)
                {
                    watched = controller;
                    sand = plane.Parts.Single();
                    if (sand.SceneObject.GetComponent<CombinedMesh>() is { } combined)
                        foreach (var piece in combined.meshFilters)
                            if (!ReferenceEquals(piece, sand)) run.PieceVertexCounts.Add(piece.Mesh.VertexCount);
                    run.SandVertexCount = sand.Mesh.VertexCount;
                    run.SandTriangles = sand.Mesh.Triangles.ToArray();
                    star = session.Levels.Loader.Current!.Object("stampStar").GetComponent<MeshHolder>()!;
                    controller.OnLevelCompleted += (_, _) =>
                    {
                        completed = true;
                        run.DisplayAtCompletion = plane.DisplayProgress;
                    };
                    before = World(sand);
                    continue;
                }
                if (!ReferenceEquals(controller, watched)) break;

                var now = World(sand!);
                if (!plane.IsFillMode && !completed && !now.SequenceEqual(before))
                {
                    if (run.Presses.Count == 0)
                    {
                        var stamp = session.Scene.FindObjectOfType<MeshVertexPressTapAction>();
                        run.StampPressesTheSand = stamp?.FoundFilters.FirstOrDefault() == sand;
                        run.WallEase = stamp is null ? float.NaN : (float)stamp.Get("wallEase")!;
                    }
                    // The plane measured before the tweens ran this frame: its progress is still the one before the stamp.
                    run.Presses.Add(new StampPress(run.Presses.Count, StarFace.Of(star!), before, now, plane.DisplayProgress));
                }
                before = now;
            }
            return run;
        }

        private static Vector3[] World(MeshHolder holder)
        {
            var toWorld = holder.Transform.LocalToWorldMatrix;
            return holder.Mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
        }
    }

    private sealed record StampPress(int Index, StarFace Face, Vector3[] Before, Vector3[] After, float DisplayBefore);

    /// <summary>The stamp star's lowest face in world space, seen from above: its triangles and its outline.</summary>
    private sealed class StarFace
    {
        private readonly List<(Vector2 A, Vector2 B, Vector2 C)> triangles = new();
        private readonly List<(Vector2 From, Vector2 To)> outline = new();

        public float Height { get; private init; }

        public static StarFace Of(MeshHolder star)
        {
            var toWorld = star.Transform.LocalToWorldMatrix;
            var world = star.Mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
            float low = world.Min(v => v.Y);
            var face = new StarFace { Height = low };
            var tris = star.Mesh.Triangles;
            var edges = new Dictionary<(int, int), int>();
            for (int t = 0; t < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (MathF.Abs(world[a].Y - low) > 1e-4f || MathF.Abs(world[b].Y - low) > 1e-4f || MathF.Abs(world[c].Y - low) > 1e-4f) continue;
                face.triangles.Add((Flat(world[a]), Flat(world[b]), Flat(world[c])));
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    var key = (Math.Min(p, q), Math.Max(p, q));
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            }
            // Edges of one face triangle only are the star's outline; the others run between its triangles.
            foreach (var ((p, q), count) in edges)
                if (count == 1) face.outline.Add((Flat(world[p]), Flat(world[q])));
            return face;
        }

        public bool Contains(Vector2 p) => triangles.Any(t => InTriangle(t.A, t.B, t.C, p));

        public float DistanceToOutline(Vector2 p) => outline.Min(e => DistanceToSegment(e.From, e.To, p));

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

        private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
        {
            float d = Cross(b - a, c - a);
            float u = Cross(b - p, c - p) / d, v = Cross(c - p, a - p) / d, w = Cross(a - p, b - p) / d;
            return u >= 0 && v >= 0 && w >= 0;
        }

        private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        private static float DistanceToSegment(Vector2 a, Vector2 b, Vector2 p)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
