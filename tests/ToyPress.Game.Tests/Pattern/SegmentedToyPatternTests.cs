/*
 * Exercises the mold's segments and the pattern that watches them, inside a FlowLevel. Drops enter
 * through ParticlesAdded, which raises the segment's Fill; the write raises OnFilled, the pattern
 * tests whether it is filled, and the finish button appears when it is. The other half covers
 * selection, where SelectTarget and DeselectAll keep at most one segment marked and swap the
 * renderers' materials. Materials are compared by reference, so a copy with the same colour would
 * fail.
 */
using Mechanics.Drag;
using ToyPress.Engine.Rendering;
using ToyPress.Game.Tests.Flow;

namespace ToyPress.Game.Tests.Pattern;

/// <summary>
/// Each test builds its own level and disposes it through a using declaration, so counts and
/// selections start afresh.
/// </summary>
public sealed class SegmentedToyPatternTests
{
    // drops: the segment of each counted drop, in order; filled: after each drop, 1 when it found the pattern filled.
    [Theory]
    [InlineData(3, 1, "0 0 1 2", "0001")]
    [InlineData(3, 2, "0 1 2 0 1 2", "000001")]
    [InlineData(2, 2, "0 0 1", "000")]
    [InlineData(2, 0, "1", "1")]
    [InlineData(2, 1, "0 1 1 1 0", "01111")]
    public void EveryDropCountsAndTheFilledTestRunsInsideIt(int segments, int minFill, string drops, string filled)
    {
        // The pattern is filled once each segment holds at least minFill drops. With 2 segments
        // and minFill 2, the drops 0 0 1 leave segment 1 at one, so no test succeeds; with minFill
        // 0 the very first drop already succeeds.
        using var level = new FlowLevel(segments, minFill);
        level.Run(1);
        // Removes what the first frame wrote, so that the flow holds only the lines caused by the
        // drops.
        level.Timeline.Clear();
        var order = drops.Split(' ').Select(int.Parse).ToArray();

        var expected = new List<string>();
        for (int i = 0; i < order.Length; i++)
        {
            level.Segments[order[i]].ParticlesAdded();
            // "Pattern Filled" comes before "Fill ++" because the test runs within the write of
            // Fill, ahead of the line that reports the drop.
            if (filled[i] == '1') expected.Add("Pattern Filled");
            expected.Add("Fill ++");
            // Once shown, the button stays, so one success among the drops so far is enough.
            Assert.Equal(filled[..(i + 1)].Contains('1'), level.ButtonShown);
        }

        Assert.Equal(expected, level.Flow);
        for (int s = 0; s < segments; s++)
            Assert.Equal(order.Count(x => x == s), level.Segments[s].Fill);
    }

    [Fact]
    public void EachDropIntoAFilledPatternShowsTheFinishButtonAgain()
    {
        using var level = new FlowLevel(segments: 2);
        level.Run(1);
        level.Segments[0].ParticlesAdded();
        level.Segments[1].ParticlesAdded();
        Assert.True(level.ButtonShown);

        // Hides the button by hand; the next drop finds the pattern still filled and must bring it
        // back.
        level.Checkbox.Deactivate();
        Assert.False(level.ButtonShown);
        level.Segments[0].ParticlesAdded();

        Assert.True(level.ButtonShown);
        // Showing the button a second time must not add a second listener, or one click would
        // finish twice.
        Assert.Equal(1, level.FinishButton.OnClick.ListenerCount);
    }

    [Fact]
    public void EveryWriteOfFillRaisesOnFilledWithTheSegmentAndTheNewCount()
    {
        using var level = new FlowLevel(segments: 1, minFill: 5);
        level.Run(1);
        var seen = new List<(object?, int)>();
        var segment = level.Segments[0];
        segment.OnFilled += (sender, value) => seen.Add((sender, value));

        segment.ParticlesAdded();
        // Writes the value Fill already has. The event is raised all the same, so a listener
        // cannot take it as proof of a change.
        segment.Fill = 1;
        segment.Fill = 7;

        Assert.Equal(new (object?, int)[] { (segment, 1), (segment, 1), (segment, 7) }, seen);
    }

    [Fact]
    public void SelectingAnotherSegmentLeavesOnlyThatOneSelected()
    {
        using var level = new FlowLevel(segments: 3);
        level.Run(1);
        var (a, b) = (level.Segments[0], level.Segments[1]);
        var carried = new Material("carried", new(0.2f, 0.4f, 1, 1));

        // The first selection exists only to be replaced: segment a must lose both its mark and
        // the carried material.
        level.Pattern.SelectTarget(a, carried);
        level.Pattern.SelectTarget(b, carried);

        Assert.Same(b, level.Pattern.SelectedTarget);
        Assert.Equal(new[] { false, true, false }, level.Segments.Select(s => s.IsSelected));
        Assert.Same(level.NormalMaterial, RendererOf(a).SharedMaterial);
        Assert.Same(carried, RendererOf(b).SharedMaterial);
    }

    [Fact]
    public void SelectingTheSelectedSegmentAgainKeepsItSelectedWithTheNewMaterial()
    {
        using var level = new FlowLevel(segments: 2);
        level.Run(1);
        var a = level.Segments[0];
        level.Pattern.SelectTarget(a, new Material("first", new(1, 0, 0, 1)));
        var second = new Material("second", new(0, 1, 0, 1));

        // The old and the new target are one object here, so clearing the old one after marking
        // the new one would leave nothing selected.
        level.Pattern.SelectTarget(a, second);

        Assert.True(a.IsSelected);
        Assert.Same(a, level.Pattern.SelectedTarget);
        Assert.Same(second, RendererOf(a).SharedMaterial);
    }

    [Fact]
    public void WithoutAMaterialASelectedSegmentShowsItsSelectedMaterial()
    {
        using var level = new FlowLevel(segments: 2);
        level.Run(1);

        // With no carried material to show, the segment falls back to its own selected material.
        level.Pattern.SelectTarget(level.Segments[1], null);

        Assert.Same(level.SelectedMaterial, RendererOf(level.Segments[1]).SharedMaterial);
    }

    [Fact]
    public void ASegmentOutsideTheMoldOrNoneChangesNothing()
    {
        using var level = new FlowLevel(segments: 2);
        level.Run(1);
        var a = level.Segments[0];
        level.Pattern.SelectTarget(a, null);
        // This target is not in the pattern's list. Neither it nor null may clear the selection
        // that stands, so a drag over something else leaves the segment marked.
        var stranger = level.Scene.CreateObject("Stranger").AddComponent<FormDragTarget>();

        level.Pattern.SelectTarget(stranger, null);
        level.Pattern.SelectTarget(null, null);

        Assert.Same(a, level.Pattern.SelectedTarget);
        Assert.True(a.IsSelected);
        Assert.False(stranger.IsSelected);
    }

    [Fact]
    public void DeselectAllShowsTheNormalMaterialEverywhere()
    {
        using var level = new FlowLevel(segments: 3);
        level.Run(1);
        // Called with nothing selected at first, which must be harmless, and then again after a
        // real selection.
        level.Pattern.DeselectAll();
        Assert.Null(level.Pattern.SelectedTarget);

        level.Pattern.SelectTarget(level.Segments[2], null);
        level.Pattern.DeselectAll();

        Assert.Null(level.Pattern.SelectedTarget);
        Assert.All(level.Segments, s =>
        {
            Assert.False(s.IsSelected);
            Assert.Same(level.NormalMaterial, RendererOf(s).SharedMaterial);
        });
    }

    [Fact]
    public void ASegmentWithoutADropPointDropsAboveItself()
    {
        // Only segment 1 is given a drop point, so segment 0 shows the fallback to its own
        // transform.
        using var level = new FlowLevel(segments: 2, extra: l =>
        {
            var point = l.Scene.CreateObject("Drop Point", l.Segments[1].Transform);
            l.Segments[1].Set("dropPoint", point.Transform);
        });

        Assert.Same(level.Segments[0].Transform, level.Segments[0].DropPoint);
        Assert.Equal("Drop Point", level.Segments[1].DropPoint!.Name);
    }

    private static MeshRenderer RendererOf(FormDragTarget segment) => segment.GetComponent<MeshRenderer>()!;
}
