using System.Globalization;
using Game;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The poured and pressed surface as the player sees it all along a play, not only at its ends: looked at every
/// few frames of the bot's and the hand-like bot's runs, it never shows a spike, a crack between its meshes or a
/// hole inside the mold's walls, while pouring, while a press comes down or a stamp lands, and after.
/// </summary>
public sealed class SurfaceThroughPlayTests : ProgramRunTests
{
    public SurfaceThroughPlayTests() : base("toypress-surface-play-")
    {
    }

    /// <summary>A vertex higher or lower than every neighbour by this is a spike; two meshes this far apart at one place, a crack.</summary>
    private const float Spike = 0.05f, Crack = 0.01f;

    private const int Every = 7;

    /// <summary>Level, seed, the hand-like bot, and the inside of the mold's walls as <see cref="WeldedSurface.OpenInside"/> takes them.</summary>
    public static TheoryData<int, int, bool, bool, float, float> Plays() => new()
    {
        { 0, 1, false, true, 2.3f, 0 }, { 0, 3, false, true, 2.3f, 0 }, { 0, 1, true, true, 2.3f, 0 }, { 0, 2, true, true, 2.3f, 0 },
        { 1, 1, false, false, 2.2f, 1.6f }, { 1, 3, false, false, 2.2f, 1.6f }, { 1, 1, true, false, 2.2f, 1.6f }, { 1, 2, true, false, 2.2f, 1.6f },
        { 2, 1, false, true, 0.8f, 0 }, { 2, 1, true, true, 0.8f, 0 },
        { 3, 1, false, false, 2.1f, 2.1f }, { 3, 3, false, false, 2.1f, 2.1f }, { 3, 1, true, false, 2.1f, 2.1f }, { 3, 2, true, false, 2.1f, 2.1f },
        { 4, 1, false, true, 0.8f, 0 }, { 4, 1, true, true, 0.8f, 0 },
        { 5, 1, false, true, 2.3f, 0 }, { 5, 1, true, true, 2.3f, 0 },
        { 6, 1, false, false, 1.9f, 1.9f }, { 6, 1, true, false, 1.9f, 1.9f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_surface_shows_no_spike_crack_or_hole_at_any_moment(int level, int seed, bool sloppy, bool round, float a, float b)
    {
        var options = OptionParser.Parse(["--headless", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null, new AutoplayRequest(1, Clumsy: false, Sloppy: sloppy));
        LevelController? first = null;
        bool completed = false;
        int looked = 0, moving = 0;
        float[]? last = null;
        var spikedBefore = new HashSet<System.Numerics.Vector3>();
        for (int frame = 1; frame <= 12000 && !session.BotDone; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            var controller = LevelController.Instance;
            if (first is null && controller is not null)
            {
                first = controller;
                // From there the toy is shown off, moved and turned as a whole.
                controller.OnLevelCompleted += (_, _) => completed = true;
            }
            if (controller is null || completed || frame % Every != 0) continue;
            var parts = controller.VertexMovePlane.Parts.Select(p =>
            {
                var toWorld = p.Transform.LocalToWorldMatrix;
                return new SurfacePart(p.Mesh.Vertices.Select(v => System.Numerics.Vector3.Transform(v, toWorld)).ToArray(),
                    p.Mesh.Triangles.ToArray(), p.Transform.Position);
            }).ToList();
            var surface = WeldedSurface.Of(parts);
            string when = $"frame {frame}";
            // A press's few frames of travel may pass a vertex by its neighbours; a spike still there a look later stays.
            var spikes = surface.Spikes(Spike).Select(i => surface.At(i)).ToList();
            var kept = spikes.Where(p => spikedBefore.Contains(p)).ToList();
            Assert.True(kept.Count == 0, $"{when}: {kept.Count} spikes, the first at {(kept.Count > 0 ? kept[0] : default)}");
            spikedBefore.Clear();
            spikedBefore.UnionWith(spikes);
            Assert.True(surface.WidestCrack <= Crack, $"{when}: a crack {surface.WidestCrack} high between the surface's meshes");
            var open = surface.OpenInside(round, a, b);
            Assert.True(open.Count == 0, $"{when}: the surface is open inside the walls at {(open.Count > 0 ? surface.At(open[0]) : default)}");
            var heights = parts.SelectMany(p => p.World).Select(v => v.Y).ToArray();
            if (last is not null && last.Length == heights.Length && !last.AsSpan().SequenceEqual(heights)) moving++;
            last = heights;
            looked++;
        }
        Assert.True(completed, "the bot never finished the toy");
        // Not only a still surface was looked at: it moved under the pour and the presses between looks.
        Assert.True(moving >= 3, $"the surface moved between only {moving} of {looked} looks");
    }
}
