/*
 * Checks a press from the tap to the tool's return, on the small mold that PressLevel builds. A
 * test places grains, moves the tool with Over, taps, then runs frames up to a chosen moment and
 * reads flags, positions, spawned objects and log lines. Over has to come before Tap, since
 * acceptance depends on where the part stands. With the default animation time of 0.25 s the
 * down-stroke lasts 0.5 s and the up-stroke 0.25 ÷ 0.49, about 0.51 s, which is where the waiting
 * times come from.
 */
using System.Numerics;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pressing;

public sealed class PressDragTapActionTests
{
    // The opening reaches 1.5 from the centre; the part is 1 wide, so its edge meets the rim at x = 1.
    [Theory]
    [InlineData("Box", 0, true)]
    [InlineData("Box", 0.95, true)]
    [InlineData("Box", 1.05, false)]
    [InlineData("Box", 2.5, false)]
    [InlineData("Cylinder", 0.95, true)]
    [InlineData("Cylinder", 1.05, false)]
    public void APressComesDownOnlyWhereItsFootprintIsClearOfTheRim(string type, float x, bool accepted)
    {
        using var level = new PressLevel(type);
        level.Over(x, 0);

        level.Tap();

        // No frame runs between the tap and these checks, so the decision, the drag lock and the
        // refusal line must all come from the Tap call itself.
        Assert.Equal(accepted, level.Action.IsAnimationGoing);
        Assert.Equal(!accepted, level.Drag.CanBeDragedOrTaped);
        Assert.Equal(accepted ? 0 : 1, level.Count("Cannot Press!!"));
    }

    [Fact]
    public void AStrokeGoesDownOverTwiceTheAnimationTimeAndUpOverItDividedBy049()
    {
        using var level = new PressLevel(animationTime: 0.49f);
        level.Over(0, 0);
        level.Tap();

        // The down-stroke lasts 2 × 0.49 = 0.98 s. 57 frames (0.95 s) stop just short of it and 3
        // more (1 s) pass it, so the turn is pinned to within three frames.
        level.RunSeconds(0.95f);
        Assert.DoesNotContain("UP", level.Log);
        Assert.False(level.Drag.CanBeDragedOrTaped);
        Assert.False(level.Spotlight.Enabled);
        level.RunSeconds(0.05f);
        Assert.Contains("UP", level.Log);
        Assert.Equal(0.7f, level.Part.Position.Y, 2);

        // A second tap during the stroke is refused.
        level.Tap();
        Assert.Equal(1, level.Count("Cannot Press!!"));

        // The way up lasts 0.49 ÷ 0.49 = 1 s, bracketed in the same way; the drag lock and the
        // spotlight must come back at its end, not at the turn.
        level.RunSeconds(0.95f);
        Assert.True(level.Action.IsAnimationGoing);
        Assert.False(level.Spotlight.Enabled);
        level.RunSeconds(0.05f);
        Assert.False(level.Action.IsAnimationGoing);
        Assert.True(level.Drag.CanBeDragedOrTaped);
        Assert.True(level.Spotlight.Enabled);
        Assert.Equal(3, level.Part.Position.Y, 3);
    }

    [Fact]
    public void ThePressGathersTheColumnCountsItByMaterialAndLeavesAColouredShape()
    {
        using var level = new PressLevel();
        // i / 4 is an integer division, so the twelve grains form three rows of four, within 0.3
        // of the centre and well inside the part's half width of 0.5. The grain at x = 1.2 lies
        // clear of the column.
        var red = Enumerable.Range(0, 12).Select(i => level.Grain("red", new(i % 4 * 0.2f - 0.3f, 0.1f, i / 4 * 0.2f - 0.2f))).ToList();
        var blue = Enumerable.Range(0, 4).Select(i => level.Grain("blue", new(i * 0.2f - 0.3f, 0.3f, 0.3f))).ToList();
        var outside = level.Grain("red", new(1.2f, 0.1f, 0));
        level.Over(0, 0);
        // Moving the tool runs a frame; clearing here makes the first two lines below belong to
        // the press.
        level.Log.Clear();

        level.Tap();
        level.RunSeconds(0.5f);

        Assert.Equal(new[] { "Found Material ", "Particle count data Add" }, level.Log.Take(2));
        // The first grain of a material adds an entry and each later one raises its count: 11 for
        // red plus 3 for blue makes 14 lines.
        Assert.Equal(11, level.Count("Particle count ++") - 3);
        Assert.Equal(new[] { "12", "4", "Pushed particles count : 16" },
            level.Log.SkipWhile(l => l != "12").Take(3));
        Assert.All(red.Concat(blue), g => Assert.False(g.SceneObject.ActiveSelf));
        Assert.True(outside.SceneObject.ActiveSelf);

        var shape = Assert.Single(level.Shapes);
        Assert.Equal(new Vector3(0, 0.2f, 0), shape.Transform.Position);
        var colours = shape.GetComponentsInChildren<MeshRenderer>().GroupBy(r => r.DrawnMaterial!.Color).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, colours.Count);
        // 16 grains are fewer than the shape's 40 particles, so red keeps 12 while blue, coloured
        // last, takes its 4 and the 24 left over.
        Assert.Equal(new[] { 12, 28 }, colours.Values.OrderBy(n => n));
        var effect = Assert.Single(level.Effects);
        Assert.True(effect.IsPlaying);
        Assert.Equal(new Vector3(0, 0.2f, 0), effect.Transform.Position);
    }

    [Fact]
    public void AnEmptyColumnLeavesNoShapeButStillGoesUpWithItsEffect()
    {
        using var level = new PressLevel();
        level.Over(0, 0);
        level.Tap();
        level.RunSeconds(2);

        Assert.Empty(level.Shapes);
        Assert.DoesNotContain(level.Log, l => l.StartsWith("Found Material", StringComparison.Ordinal) || l.StartsWith("Pushed", StringComparison.Ordinal));
        Assert.Contains("UP", level.Log);
        Assert.Single(level.Effects);
        Assert.False(level.Action.IsAnimationGoing);
    }

    /// <summary>
    /// In both modes the grain has to be counted once and end up inactive. The modes differ in when
    /// it vanishes: on contact, or when the column is gathered at the bottom.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GrainsTouchedOnTheWayDownVanishAtOnceAndAreDeletedOnce(bool workByCollider)
    {
        using var level = new PressLevel(workByCollider: workByCollider);
        // High in the column: the part meets it early in the down-stroke.
        var grain = level.Grain("pooled", new(0, 1.6f, 0));
        level.Over(0, 0);
        level.Tap();

        // 0.4 s is 24 of the 30 frames of the down-stroke, so the gathering at the bottom has not
        // happened yet.
        level.RunSeconds(0.4f);
        Assert.Equal(!workByCollider, grain.SceneObject.ActiveSelf);
        level.RunSeconds(1.5f);

        Assert.False(grain.SceneObject.ActiveSelf);
        // The pool was made with a capacity of 2 and one grain was pulled, so 2 in the queue means
        // that it came back and was not queued a second time.
        Assert.Equal(2, level.Pool.ObjectQueue.Count);
        Assert.Contains("Pushed particles count : 1", level.Log);
        Assert.Single(level.Shapes);
    }

    [Fact]
    public void WithUnfreezingTheShapeFreesItsChosenParticlesAfterThePress()
    {
        using var level = new PressLevel(unfreezing: true);
        level.Grain("red", new(0, 0.35f, 0));
        level.Over(0, 0);
        level.Tap();
        level.RunSeconds(0.5f);
        var shape = Assert.Single(level.Shapes);
        // Child 0 is p0, which the template lists under nonKinematic.
        var first = shape.Transform.GetChild(0).SceneObject.GetComponent<MaterialParticle>()!.ParticleRigidBody;
        Assert.True(first.IsKinematic);
        level.RunSeconds(0.55f);
        Assert.False(first.IsKinematic);
    }
}
