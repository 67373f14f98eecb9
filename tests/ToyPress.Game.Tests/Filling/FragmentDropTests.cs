/*
 * Checks what a tap does to the container's fragments, the selected segment's fill count and the
 * finish flow. The tests select a segment straight on the pattern, so no aiming or carrying is
 * involved, and then call Tap. ToDrop is the index of the next fragment: it starts at the count
 * minus one, goes down by one per drop and rests at -1.
 */
using Mechanics.FragmentedMaterial;

namespace ToyPress.Game.Tests.Filling;

public sealed class FragmentDropTests
{
    [Fact]
    public void FragmentsDropLastFirstAndTheFirstOneFinishesTheContainerOnce()
    {
        // MinFill of 10 keeps three taps from filling the segment, so the finish flow stays out of
        // the test.
        using var level = new FillLevel(new FillLevelOptions { MinFill = 10 });
        level.Run(1);
        var finished = new List<(object?, FragmentDropToyMaterial)>();
        level.Material.OnFinished += (s, m) => finished.Add((s, m));
        level.Pattern.SelectTarget(level.Segment(1), null);
        Assert.Equal(2, level.Material.ToDrop);

        var order = new List<int>();
        for (int tap = 0; tap < 3; tap++)
        {
            level.Tap();
            // With three fragments ToDrop starts at 2, so it reads 1, 0 and -1 after the taps.
            Assert.Equal(1 - tap, level.Material.ToDrop);
            Assert.Equal(tap + 1, level.Segment(1).Fill);
            // Finds the one fragment that this tap has newly hidden; Single throws if the tap hid
            // none or more than one.
            order.Add(Enumerable.Range(0, 3).Single(i => !level.Fragment(i).ToyRenderer!.Enabled && !order.Contains(i)));
        }

        Assert.Equal(new[] { 2, 1, 0 }, order);
        Assert.Equal(new (object?, FragmentDropToyMaterial)[] { (level.Material, level.Material) }, finished);
        for (int i = 0; i < 3; i++)
        {
            // A dropped fragment loses its renderer and collider, but its object stays active.
            Assert.False(level.Fragment(i).FragmentCollider!.Enabled);
            Assert.True(level.Fragment(i).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void TapsAfterTheLastFragmentStillCountButDropAndRaiseNothing()
    {
        using var level = new FillLevel(new FillLevelOptions { MinFill = 10 });
        level.Run(1);
        int finished = 0;
        level.Material.OnFinished += (_, _) => finished++;
        level.Pattern.SelectTarget(level.Segment(0), null);
        for (int tap = 0; tap < 3; tap++) level.Tap();
        level.RunSeconds(0.2f);
        // The count is compared with itself later, not with a fixed number, as three drops ask for
        // 3 × 4 = 12 grains from a pool of capacity 6.
        int grains = level.Grains.Count;

        level.Tap();
        level.RunSeconds(0.2f);

        Assert.Equal(4, level.Segment(0).Fill);
        Assert.Equal(-1, level.Material.ToDrop);
        Assert.Equal(1, finished);
        Assert.Equal(grains, level.Grains.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATapWithNoSegmentSelectedChangesNothing(bool checkForSelected)
    {
        using var level = new FillLevel(new FillLevelOptions { CheckForSelected = checkForSelected });
        level.Run(1);

        level.Tap();
        level.RunSeconds(0.5f);

        Assert.Equal(2, level.Material.ToDrop);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, level.Segment(i).Fill));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(level.Fragment(i).ToyRenderer!.Enabled));
        Assert.Empty(level.Grains);
        Assert.DoesNotContain("Fill ++", level.Log);
    }

    [Fact]
    public void AContainerWithoutFragmentsNeverCountsADrop()
    {
        // The starting index is 0 - 1 = -1. Unlike a container emptied by taps, this one adds
        // nothing to the fill, even with a segment selected.
        using var level = new FillLevel(new FillLevelOptions { Fragments = 0 });
        level.Run(1);
        level.Pattern.SelectTarget(level.Segment(0), null);
        level.Tap();
        Assert.Equal(0, level.Segment(0).Fill);
        Assert.Equal(-1, level.Material.ToDrop);
    }

    [Fact]
    public void TheDropThatFillsThePatternShowsTheFinishButtonBeforeItsGrainsStart()
    {
        using var level = new FillLevel();
        level.Run(1);
        for (int s = 0; s < 2; s++)
        {
            level.Pattern.SelectTarget(level.Segment(s), null);
            level.Tap();
        }
        level.RunSeconds(0.2f);
        Assert.False(level.ButtonShown);
        level.Log.Clear();

        level.Pattern.SelectTarget(level.Segment(2), null);
        level.Tap();
        // No frame has run since the tap, so the button is shown within the tap itself, while the
        // grains need later frames.
        Assert.True(level.ButtonShown);
        level.RunSeconds(0.2f);

        Assert.Equal(new[] { "Pattern Filled", "Fill ++", "POOOOLLL" }, level.Log.Take(3));
        Assert.Equal(level.Options.ParticleAmount, level.Count("POOOOLLL"));
    }
}
