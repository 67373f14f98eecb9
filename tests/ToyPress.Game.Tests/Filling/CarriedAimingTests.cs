/*
 * Checks how a held container picks the mold segment it points at. The tests on aiming build a
 * FillLevel, place the container with Carry, let frames pass and then read the pattern's selected
 * target, the segments' flags and materials, or the log. Aiming runs on a timer of 0.1 s by
 * default, six frames at 1/60 s, so a wait of eight frames is enough for one aim. The last test
 * needs no level and drives a LiqudAnimation in a bare scene.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Filling;

public sealed class CarriedAimingTests
{
    /// <summary>
    /// The mold and the wall have their tops at y = 0.1, so these points lie 1.9 above them; (20,
    /// 20) has no collider below it.
    /// </summary>
    private static readonly Vector3 OverA = new(-2, 2, 0);
    private static readonly Vector3 OverB = new(0, 2, 0);
    private static readonly Vector3 OverWall = new(6, 2, 0);
    private static readonly Vector3 OverNothing = new(20, 2, 20);

    private static Material Shown(FillLevel level, int segment)
        => level.Level.Object("seg" + segment).GetComponent<MeshRenderer>()!.SharedMaterial!;

    [Fact]
    public void ACarriedContainerSelectsTheSegmentUnderItInItsOwnMaterialAndMovesTheSelectionWithIt()
    {
        using var level = new FillLevel();
        level.Carry(OverA);
        // At most one aim period and two frames.
        level.Run(6 + 2);
        Assert.Same(level.Segment(0), level.Pattern.SelectedTarget);
        Assert.Same(level.ContainerMaterial, Shown(level, 0));

        level.Carry(OverB);
        level.Run(6 + 2);
        Assert.Same(level.Segment(1), level.Pattern.SelectedTarget);
        Assert.True(level.Segment(1).IsSelected);
        Assert.False(level.Segment(0).IsSelected);
        Assert.Same(level.SegmentNormal, Shown(level, 0));
    }

    [Fact]
    public void AimingHappensEveryCoroutineFreqSecondsNotEveryFrame()
    {
        using var level = new FillLevel(new FillLevelOptions { CoroutineFreq = 0.5f });
        // This frame runs before the container is held, so it selects nothing. The two waits add
        // 18 and 15 frames: after 19 frames in all the 30-frame period is still open, after 34 it
        // has passed.
        level.Run(1);
        level.Carry(OverA);
        level.RunSeconds(0.3f);
        Assert.Null(level.Pattern.SelectedTarget);
        level.RunSeconds(0.25f);
        Assert.Same(level.Segment(0), level.Pattern.SelectedTarget);
    }

    [Fact]
    public void HoldingOverTheSelectedSegmentDoesNotSelectItAgain()
    {
        using var level = new FillLevel();
        level.Carry(OverA);
        level.Run(8);
        var renderer = level.Level.Object("seg0").GetComponent<MeshRenderer>()!;
        // Selecting the segment again would put the gold material back over this marker, so
        // finding the marker after about ten more aim periods shows that no second selection ran.
        var marker = new Material("marker", ToyPress.Engine.Maths.ColorRgba.White);
        renderer.SharedMaterial = marker;

        level.RunSeconds(1);

        Assert.Same(marker, renderer.SharedMaterial);
    }

    [Fact]
    public void AnotherColliderClearsTheSelectionAndNothingBelowKeepsIt()
    {
        using var level = new FillLevel();
        level.Carry(OverA);
        level.Run(8);
        level.Carry(OverNothing);
        // Half a second covers several aims, so the selection survives rays that hit nothing, not
        // just the gap between two aims.
        level.RunSeconds(0.5f);
        Assert.Same(level.Segment(0), level.Pattern.SelectedTarget);
        Assert.DoesNotContain(level.Log, l => l is "else!" or "Deselected!");

        level.Carry(OverWall);
        level.Run(8);

        Assert.Null(level.Pattern.SelectedTarget);
        Assert.False(level.Segment(0).IsSelected);
        Assert.Equal(new[] { "else!", "Deselected!" }, level.Log.Where(l => l is "else!" or "Deselected!").Take(2));
        // With nothing selected any more, each further aim at the wall only says "else!".
        level.Log.Clear();
        level.RunSeconds(0.35f);
        Assert.True(level.Count("else!") >= 2);
        Assert.Equal(0, level.Count("Deselected!"));
    }

    [Fact]
    public void TheSelectionStaysAfterThePlayerLetsGo()
    {
        using var level = new FillLevel();
        level.Carry(OverA);
        level.Run(8);
        // The container now hangs over seg1 but is not held; a second of frames would be enough to
        // move the selection there if aiming went on.
        level.Carry(OverB, held: false);
        level.RunSeconds(1);
        Assert.Same(level.Segment(0), level.Pattern.SelectedTarget);
    }

    [Fact]
    public void ATiltedContainerAimsAlongItsOwnDownAxis()
    {
        using var level = new FillLevel();
        // Straight down from (0, 2, 0) is the middle segment; tilted, the down axis meets the right one.
        level.Container.Transform.EulerAngles = new Vector3(0, 0, 46.5f);
        // On the way down to the segment tops the ray falls 1.9 and drifts 1.9 × tan 46.5° ≈ 2.0
        // sideways, which is the centre of seg2.
        level.Carry(OverB);
        level.Run(8);
        Assert.Same(level.Segment(2), level.Pattern.SelectedTarget);
    }

    [Fact]
    public void AContainerDeactivatedMidAimAimsAgainAtOnceWhenShown()
    {
        using var level = new FillLevel(new FillLevelOptions { CoroutineFreq = 0.5f });
        level.Run(1);
        level.Carry(OverA);
        level.RunSeconds(0.2f);
        level.Container.SetActive(false);
        // Longer than the 0.5 s period, so an aim that kept running on the hidden container would
        // have selected seg0 by now.
        level.RunSeconds(1);
        Assert.Null(level.Pattern.SelectedTarget);

        level.Container.SetActive(true);
        level.RunSeconds(0.5f);
        level.Run(2);

        Assert.Same(level.Segment(0), level.Pattern.SelectedTarget);
    }

    [Fact]
    public void LiquidAnimationScrollsTheTextureHalfAUnitASecondUpByDefault()
    {
        var scene = new Scene();
        var surface = scene.CreateObject("Liquid");
        var renderer = surface.AddComponent<MeshRenderer>();
        var liquid = surface.AddComponent<LiqudAnimation>().Set("liquidRenderer", renderer);
        liquid.animationEnabled = true;
        // Sixty frames make one second, so the offset read below equals the speed per second.
        for (int i = 0; i < 60; i++) scene.Frame(1f / 60);

        Assert.Equal(0, renderer.Material.MainTextureOffset.X, 4);
        Assert.Equal(0.5f, renderer.Material.MainTextureOffset.Y, 3);
        scene.Clear();
    }
}
