using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The surface a toy is poured into and pressed, as the player sees it when the filling ends and when the toy is
/// finished: no vertex sticks up or down alone (a spike), its edge lies inside the mold's walls (no gap shows
/// there), and the filling reaches the walls level with the rest (no sag at the wall).
/// </summary>
public sealed class SurfaceMeshTests : ProgramRunTests
{
    public SurfaceMeshTests() : base("toypress-surface-")
    {
    }

    /// <summary>
    /// Higher or lower than every neighbour by more than this is a spike; an edge lower by more than this than the
    /// line through the two vertices inside it is a sag (a pour's rounded shoulder near a corner stays within it).
    /// </summary>
    private const float Spike = 0.05f, Sag = 0.1f;

    /// <summary>
    /// Replay, and the inside of the mold's walls around each surface mesh: round walls of radius a about the mesh's
    /// position, or straight walls a and b from it along x and z.
    /// </summary>
    public static TheoryData<string, bool, float, float> Toys() => new()
    {
        { "00-pudding.replay.jsonl", true, 2.3f, 0 },
        { "01-waffle.replay.jsonl", false, 2.2f, 1.6f },
        { "02-soap.replay.jsonl", true, 0.8f, 0 },
        { "03-sand.replay.jsonl", false, 2.1f, 2.1f },
    };

    /// <summary>The bot pours and presses elsewhere than the replays, nearer the walls: level, seed, walls as above.</summary>
    public static TheoryData<int, int, bool, float, float> BotPlays() => new()
    {
        { 0, 1, true, 2.3f, 0 }, { 0, 2, true, 2.3f, 0 }, { 0, 12345, true, 2.3f, 0 },
        { 1, 1, false, 2.2f, 1.6f }, { 1, 2, false, 2.2f, 1.6f },
        { 3, 1, false, 2.1f, 2.1f },
    };

    [Theory]
    [MemberData(nameof(Toys))]
    public void The_surface_has_no_spikes_and_meets_the_walls_without_a_gap(string replay, bool round, float a, float b)
        => AssertSurface(ReplayWatch.Play(TestPaths.Replay(replay), DataDir), round, a, b);

    [Theory]
    [MemberData(nameof(BotPlays))]
    public void The_bot_leaves_a_surface_without_spikes_or_gaps(int level, int seed, bool round, float a, float b)
        => AssertSurface(ReplayWatch.PlayBot(level, seed, DataDir), round, a, b);

    private static void AssertSurface(ReplayWatch watch, bool round, float a, float b)
    {
        Assert.True(watch.AtPressStart is not null && watch.AtCompletion is not null, "the toy was never filled and finished");
        var filled = watch.AtPressStart!;
        var finished = watch.AtCompletion!;

        foreach (var (when, snapshot) in new[] { ("filled", filled), ("finished", finished) })
        {
            var surface = WeldedSurface.Of(snapshot.SurfaceParts);
            var spikes = surface.Neighbours.Where(n => n.Value.Count > 0 && (n.Value.All(j => surface.Y(n.Key) - surface.Y(j) > Spike)
                                                                            || n.Value.All(j => surface.Y(j) - surface.Y(n.Key) > Spike))).ToList();
            Assert.True(spikes.Count == 0, $"{when}: {spikes.Count} spikes, the first at {surface.At(spikes.FirstOrDefault().Key)}");

            Assert.NotEmpty(surface.Edge);
            foreach (int i in surface.Edge)
            {
                var local = surface.At(i) - surface.OriginOf(i);
                bool hidden = round
                    ? new Vector2(local.X, local.Z).Length() >= a - 1e-3f
                    : MathF.Abs(local.X) >= a - 1e-3f || MathF.Abs(local.Z) >= b - 1e-3f;
                Assert.True(hidden, $"{when}: the surface's edge at {surface.At(i)} lies inside the walls, leaving a gap");
            }
        }

        // Poured in, the filling keeps its course up to the walls: an edge vertex stands no lower than the two
        // vertices inside it in a line point to. A pour may leave a slope there (the player filled elsewhere); a
        // dip right at the wall is the mesh's fault.
        var poured = WeldedSurface.Of(filled.SurfaceParts);
        foreach (int i in poured.Edge)
            foreach (int j in poured.Neighbours[i].Where(j => !poured.Edge.Contains(j)))
            {
                var ahead = 2 * poured.At(j) - poured.At(i);
                int k = poured.Neighbours[j].Where(k => k != i)
                    .MinBy(k => Vector2.DistanceSquared(new Vector2(poured.At(k).X, poured.At(k).Z), new Vector2(ahead.X, ahead.Z)));
                float expected = 2 * poured.Y(j) - poured.Y(k);
                Assert.True(poured.Y(i) >= expected - Sag,
                    $"the filling sags at the wall: {poured.At(i)} beside {poured.At(j)} and {poured.At(k)}");
            }
    }
}
