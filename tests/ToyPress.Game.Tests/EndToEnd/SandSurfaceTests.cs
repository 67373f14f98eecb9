using System.Numerics;
using Game;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The starfish sand as the light sees it: poured from its replay, the heap rises smoothly; stamped by the bot
/// across the quarters' seams, the sand shows no line where the quarters meet.
/// </summary>
public sealed class SandSurfaceTests : ProgramRunTests
{
    private const int SandLevel = 3;

    public SandSurfaceTests() : base("toypress-sand-surface-")
    {
    }

    /// <summary>
    /// Where the sand's quarters meet, the light sees one surface: a star the bot stamps across the seam bends the
    /// sand there, and vertices that lie at one place, both drawn, each take their normal from their own quarter's
    /// triangles alone, leaning apart as a dark line along the seam. Normals as the renderer computes them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Where_the_quarters_meet_the_stamped_sand_has_one_normal(int seed)
    {
        var watch = ReplayWatch.PlayBot(SandLevel, seed, DataDir);
        Assert.True(watch.AtCompletion is not null, "the bot never finished the toy");
        var part = watch.AtCompletion!.SurfaceParts.Single();
        var normals = MeshChunker.ComputeNormals(part.World, part.Triangles);
        var drawn = new HashSet<int>(part.Triangles);
        var byPlace = drawn.GroupBy(i => ((long)MathF.Round(part.World[i].X * 1000), (long)MathF.Round(part.World[i].Z * 1000)));
        int shared = 0;
        foreach (var place in byPlace)
        {
            var at = place.ToList();
            if (at.Count < 2) continue;
            shared++;
            float worst = at.Skip(1).Min(i => Vector3.Dot(normals[i], normals[at[0]]));
            Assert.True(worst > MathF.Cos(5 * MathF.PI / 180),
                $"seed {seed}: the sand at {part.World[at[0]]} is drawn with normals {MathF.Acos(Math.Clamp(worst, -1, 1)) * 180 / MathF.PI}° apart");
        }
        // The stamp walls did cross a seam, or there was nothing to look at.
        Assert.True(part.World.Where((v, i) => MathF.Abs(v.X) < 1e-3f || MathF.Abs(v.Z) < 1e-3f).Any(v => v.Y < 0.7f),
            $"seed {seed}: no star reached a seam ({shared} shared places drawn)");
    }

    /// <summary>
    /// While the pail pours, the sand rises as one smooth heap, looked at every frame it moves: along the grid's rows
    /// hardly a vertex stands off the line through its two neighbours by more than <see cref="PourKink"/>. Counting
    /// the rise in whole frames, each frame's ring of vertices starting together stood a step above the next one:
    /// rings all over the heap, and a saw-tooth at their front.
    /// </summary>
    [Fact]
    public void The_poured_sand_rises_without_rings_or_steps()
    {
        var options = OptionParser.Parse(["--headless", "--replay", TestPaths.Replay("03-sand.replay.jsonl"), "--data-dir", DataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int frames = session.ReplayLastFrame + HeadlessRunner.ReplayTailFrames;
        int[]? rows = null;
        int moving = 0;
        long looked = 0, kinked = 0;
        Vector3[] last = [];
        for (int frame = 1; frame <= frames; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            var plane = LevelController.Instance?.VertexMovePlane;
            if (plane is null) continue;
            if (!plane.IsFillMode) break;
            var sand = plane.Parts.Single();
            var toWorld = sand.Transform.LocalToWorldMatrix;
            var world = sand.Mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
            rows ??= RowTriples(world);
            if (world.AsSpan().SequenceEqual(last)) continue;
            last = world;
            moving++;
            for (int r = 0; r < rows.Length; r += 3)
            {
                float a = world[rows[r]].Y, m = world[rows[r + 1]].Y, b = world[rows[r + 2]].Y;
                // The heap is cut flat at the pour's top: the crease at its brim is its shape.
                if (MathF.Max(a, MathF.Max(m, b)) > PourTop - 1e-3f) continue;
                looked++;
                if (MathF.Abs(m - (a + b) / 2) > PourKink) kinked++;
            }
        }
        Assert.True(moving > 30, $"the sand moved in only {moving} frames of the pouring");
        Assert.True(kinked <= looked / 50, $"{kinked} of {looked} looks along the rows found the pouring sand bent by more than {PourKink}");
    }

    /// <summary>A poured heap's own bend between neighbours a cell apart stays under this; a frame's step does not.</summary>
    private const float PourKink = 0.002f;

    /// <summary>The height the pail's pour stops at, as the level sets it.</summary>
    private const float PourTop = 0.8f;

    // Each vertex with a neighbour a cell away on either side along x or z, as triples (one, middle, other).
    private static int[] RowTriples(Vector3[] world)
    {
        var byPlace = new Dictionary<(long, long), int>();
        for (int i = 0; i < world.Length; i++) byPlace.TryAdd(Place(world[i].X, world[i].Z), i);
        float cell = 2.15f / 56;
        var triples = new List<int>();
        for (int i = 0; i < world.Length; i++)
            foreach (var (dx, dz) in new[] { (cell, 0f), (0f, cell) })
                if (byPlace.TryGetValue(Place(world[i].X - dx, world[i].Z - dz), out int a) && byPlace.TryGetValue(Place(world[i].X + dx, world[i].Z + dz), out int b))
                    triples.AddRange([a, i, b]);
        return triples.ToArray();

        static (long, long) Place(float x, float z) => ((long)MathF.Round(x * 500), (long)MathF.Round(z * 500));
    }
}
