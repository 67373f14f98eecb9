using System.Numerics;
using Mechanics.Animations;
using Mechanics.Pressing;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The pudding as the card shows it: turned out on its plate with the caramel on top, domed and rounded over its edge
/// onto the custard, caramel drips down the custard's side; and while it is pressed, the caramel's jiggle dies away to
/// exactly where the press left it, without moving the surface's average height.
/// </summary>
public sealed class PuddingFinishTests : ProgramRunTests
{
    public PuddingFinishTests() : base("toypress-pudding-finish-")
    {
    }

    private static readonly string[] Top = ["Pudding Centre", "Pudding Middle", "Pudding Outer"];

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_card_shows_the_pudding_caramel_dome_up_on_its_plate_with_drips_down_its_side(int seed, bool sloppy)
    {
        Vector3[] top = [], body = [], plate = [];
        ToyPress.Engine.Maths.ColorRgba[] bodyColors = [];
        Vector3 centre = default, up = default;
        bool? settledWhenKept = null;
        SweetsPlay.Run(0, seed, sloppy, DataDir, tail: 60, (scene, _, panel) =>
        {
            if (!panel) return;
            // The keepsake is taken in the first frame of the card with the reveal over: the dome must be done by then.
            if (settledWhenKept is null && scene.FindObjectOfType<MoldReveal>() is { IsRevealing: false })
                settledWhenKept = scene.FindObjectOfType<PuddingTurnOut>() is not { IsSettling: true };
            top = Top.SelectMany(n => SweetsPlay.World(SweetsPlay.Named(scene, n).GetComponent<MeshHolder>()!)).ToArray();
            var custard = SweetsPlay.Named(scene, "Pudding Body").GetComponent<MeshHolder>()!;
            body = SweetsPlay.World(custard);
            bodyColors = custard.Mesh.Colors.ToArray();
            plate = SweetsPlay.World(SweetsPlay.Named(scene, "Plate").GetComponent<MeshHolder>()!);
            var toy = custard.Transform.Parent!;
            centre = toy.Position;
            up = toy.Up;
        });
        Assert.True(settledWhenKept, "the top was still settling when the card's toy was kept");
        Assert.True(up.Y > 0.99f, $"the pudding stands tilted: its up is {up}");

        float Radius(Vector3 p) => new Vector2(p.X - centre.X, p.Z - centre.Z).Length();

        // On the plate: the plate lies under the custard's foot wherever the custard stands (its lip rises outside).
        float foot = body.Min(p => p.Y), wide = body.Max(Radius);
        var under = plate.Where(p => Radius(p) < wide).ToList();
        Assert.NotEmpty(under);
        Assert.True(under.Max(p => p.Y) <= foot + 1e-3f, $"the plate reaches {under.Max(p => p.Y)} under the pudding, above its foot at {foot}");

        // Caramel up: above every point of the custard lies caramel, so no custard shows through the top.
        float rim = top.Max(Radius);
        foreach (var b in body.Where(b => Radius(b) < rim - 0.02f))
        {
            var above = top.Where(t => MathF.Abs(Radius(t) - Radius(b)) < 0.07f).ToList();
            Assert.True(above.Count > 0 && above.Min(t => t.Y) > b.Y, $"custard at {b} stands above the caramel over it");
        }

        // A dome rounding over its edge: the middle highest, the rim well below it, and the rim on the custard's side.
        float middle = top.Where(t => Radius(t) < 0.5f).Max(t => t.Y);
        Assert.True(middle >= top.Max(t => t.Y) - 1e-3f, "the top's highest point is not its middle");
        var rimPoints = top.Where(t => Radius(t) > rim - 0.01f).ToList();
        Assert.True(middle - rimPoints.Max(t => t.Y) > 0.3f, $"the rim stands {middle - rimPoints.Max(t => t.Y)} below the middle: a flat top");
        float rimY = rimPoints.Average(t => t.Y);
        var side = body.Where(b => MathF.Abs(b.Y - rimY) < 0.05f).ToList();
        Assert.NotEmpty(side);
        Assert.True(side.All(b => MathF.Abs(Radius(b) - rim) < 0.06f), $"the caramel's rim at radius {rim} does not meet the custard's side");

        // Caramel all round the custard's top, custard at its foot, and drips of different lengths between.
        float high = body.Max(b => b.Y), low = body.Min(b => b.Y);
        bool Caramel(int i) => bodyColors[i].R < 0.85f;
        var sideIdx = Enumerable.Range(0, body.Length).Where(i => Radius(body[i]) > 2f).ToList();
        Assert.All(sideIdx.Where(i => high - body[i].Y < 0.09f), i => Assert.True(Caramel(i), $"no caramel at the custard's top at {body[i]}"));
        Assert.All(sideIdx.Where(i => body[i].Y < low + 0.15f), i => Assert.False(Caramel(i), $"caramel at the custard's foot at {body[i]}"));
        var midway = sideIdx.Where(i => MathF.Abs(high - body[i].Y - 0.28f) < 0.03f).ToList();
        int dripping = midway.Count(Caramel);
        Assert.True(dripping > 0 && dripping < midway.Count, $"{dripping} of {midway.Count} points halfway down are caramel: no drips");
    }

    [Fact]
    public void Each_press_jiggles_the_caramel_about_its_mean_height_and_leaves_it_at_rest()
    {
        int jiggling = 0, moved = 0;
        float worstMean = 0;
        SweetsPlay.Run(0, 1, false, DataDir, tail: 1, (scene, _, _) =>
        {
            var jiggle = scene.FindObjectOfType<CaramelJiggle>(includeInactive: true);
            Assert.NotNull(jiggle);
            var parts = Top.Select(n => SweetsPlay.Named(scene, n).GetComponent<MeshHolder>()!).ToList();
            if (!jiggle.IsJiggling)
            {
                foreach (var p in parts)
                {
                    Assert.Equal(Vector3.One, p.Transform.LocalScale);
                    Assert.Equal(new Vector3(0, 0.3f, 0), p.Transform.LocalPosition);
                }
                return;
            }
            jiggling++;
            if (parts[0].Transform.LocalScale.Y != 1f) moved++;
            // The mean height as drawn and as it stands at rest (a press still settling moves it a hair within a frame).
            double drawn = 0, rest = 0;
            int count = 0;
            foreach (var p in parts)
                foreach (var v in p.Mesh.Vertices)
                {
                    drawn += p.Transform.LocalPosition.Y + v.Y * p.Transform.LocalScale.Y;
                    rest += 0.3 + v.Y;
                    count++;
                }
            worstMean = MathF.Max(worstMean, (float)Math.Abs((drawn - rest) / count));
        });
        Assert.True(moved > 10, $"the caramel moved in {moved} of {jiggling} frames of jiggling");
        Assert.True(worstMean < 5e-3f, $"the jiggle moved the mean height by {worstMean}");
    }
}
