/*
 * Checks that performed verbs are kept as bits of one stored integer, and that this value together
 * with the tutorialShown flag decides whether a level hints. Each test prepares a settings store,
 * builds a TutorialLevel on it, lets the start delay pass with StartHint, then acts with the tool
 * and reads the hand, caption, log and store. Tests that need values to outlast a level or a
 * hand-written file use a temporary folder; the others use an in-memory store. Stored values must
 * be in place before the level is built.
 */
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;
using UI.Tutorial;
using Xunit;

namespace ToyPress.Game.Tests.Tutorial;

/// <summary>Verbs are taught once per device: stored as they are performed, hinted again only while new.</summary>
public sealed class TaughtVerbsTests
{
    private const string Key = TaughtVerbs.DefaultKey;

    /// <summary>
    /// Runs 0.6 s, a little past the 0.5 s delay, so a hint that is due is already showing.
    /// </summary>
    private static void StartHint(TutorialLevel t) => t.RunSeconds(TutorialLevel.InitDelay + 0.1f);

    /// <summary>
    /// The flow has a fill stage and a press stage, so it takes two calls to finish the level; only
    /// then is tutorialShown expected to be 1.
    /// </summary>
    private static void Complete(TutorialLevel t)
    {
        t.Flow.Controller.FinishedMode();
        t.Flow.Controller.FinishedMode();
    }

    [Fact]
    public void A_verb_met_after_the_tutorial_is_over_still_gets_its_hint_and_a_known_one_does_not()
    {
        string folder = Directory.CreateTempSubdirectory("toypress-verbs-").FullName;
        try
        {
            // The block disposes this level before the next is built, because each level replaces
            // the static settings store and pointer source and puts the earlier store back on
            // disposal.
            using (var first = new TutorialLevel(targets: 1, store: new SettingsStore(folder), tool: ControlType.DragAndTap))
            {
                StartHint(first);
                first.PutToolOverTarget();
                first.TapTool();
                // Read before Complete, so the bit must be stored by the tap itself and not by
                // finishing the tutorial.
                Assert.Equal(TaughtVerbs.Bit(ControlType.DragAndTap), first.Store.GetInt(Key));
                Complete(first);
                Assert.Equal(1, first.Store.GetInt("tutorialShown"));
            }

            // A later start of the game: the flag is 1, the tap is known, letting go is not.
            using (var later = new TutorialLevel(targets: 1, store: new SettingsStore(folder), tool: ControlType.DragAndRelease))
            {
                Assert.Equal(1, later.Store.GetInt("tutorialShown"));
                StartHint(later);
                // The flag alone would keep the tutorial off; the missing release bit brings it
                // back for that verb only.
                Assert.True(later.Manager.NewVerbsOnly);
                Assert.True(later.HandShown);
                Assert.Equal(ControlType.DragAndRelease, later.Hand.Gesture!.Verb);
                Assert.Equal("Let go over the toy", later.CaptionShown);

                later.DragToolOverTarget();
                Assert.False(later.HandShown);
                Assert.Null(later.CaptionShown);
                Complete(later);
                // Finishing a level that only hinted a new verb must not report the whole tutorial
                // as shown again.
                Assert.DoesNotContain(later.Log, l => l.StartsWith("Tutorial shown", StringComparison.Ordinal));
            }

            var stored = new SettingsStore(folder);
            // A fresh store reads the folder again, which proves that the second verb was added to
            // the first on disk and did not replace it.
            Assert.Equal(TaughtVerbs.Bit(ControlType.DragAndTap) | TaughtVerbs.Bit(ControlType.DragAndRelease), stored.GetInt(Key));
            using var known = new TutorialLevel(targets: 1, store: stored, tool: ControlType.DragAndRelease);
            StartHint(known);
            known.DragToolOverTarget();
            // One call ends only the fill stage. A manager still listening could log the press
            // stage here, so the missing entry shows that it ignores the flow.
            known.Flow.Controller.FinishedMode();
            Assert.False(known.HandShown);
            Assert.Null(known.CaptionShown);
            Assert.Empty(known.Manager.NotUsedDragTargets);
            Assert.DoesNotContain("No Targets, Stopping", known.Log);
            Assert.DoesNotContain("Press Stage", known.Log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void With_every_verb_taught_a_completed_tutorial_stays_off_and_listens_to_nothing()
    {
        var store = SettingsStore.InMemory();
        // Both values matter: with this flag but verbs still missing, the hint would come back.
        store.SetInt("tutorialShown", 1);
        store.SetInt(Key, TaughtVerbs.All);
        using var t = new TutorialLevel(targets: 1, store: store, tool: ControlType.DragAndWait);
        StartHint(t);
        Assert.False(t.HandShown);
        Assert.False(t.Manager.NewVerbsOnly);
        t.PutToolOverTarget();
        Assert.False(t.HandShown);
        Assert.Equal(TaughtVerbs.All, store.GetInt(Key));
    }

    /// <summary>
    /// Each value has a bit outside the verbs' set. Testing single bits would not be enough: -1 has
    /// them all and would read as everything taught, while int.MinValue has only the sign bit and
    /// would read as nothing taught, without a warning.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    public void A_stored_value_that_is_no_set_of_verbs_is_dropped_with_one_warning_and_teaches_everything_again(int bad)
    {
        var store = SettingsStore.InMemory();
        store.SetInt("tutorialShown", 1);
        store.SetInt(Key, bad);
        // Messages are shared between tests, so they are cleared before the level reads the store;
        // Assert.Single then counts only this level's warnings.
        Diagnostics.Clear();
        using var t = new TutorialLevel(targets: 1, store: store, tool: ControlType.DragAndTap);
        StartHint(t);
        Assert.Single(Diagnostics.Messages, m => m.StartsWith("warning: ", StringComparison.Ordinal) && m.Contains(Key, StringComparison.Ordinal));
        // The bad entry is removed, not just ignored, so the next start does not meet it again.
        Assert.False(store.HasKey(Key));
        Assert.Equal(0, t.Manager.Taught);
        Assert.True(t.HandShown);
        Assert.Equal(ControlType.DragAndTap, t.Hand.Gesture!.Verb);
    }

    [Fact]
    public void A_stored_verbs_value_that_is_no_integer_is_dropped_alone_and_reads_as_nothing_taught()
    {
        string folder = Directory.CreateTempSubdirectory("toypress-verbs-").FullName;
        try
        {
            // The file is written directly because SetInt could not store text under this key. The
            // valid flag beside it shows whether one bad entry costs the others.
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), "{ \"tutorialShown\": 1, \"tutorialVerbs\": \"tap\" }");
            Diagnostics.Clear();
            using var t = new TutorialLevel(targets: 1, store: new SettingsStore(folder), tool: ControlType.DragAndTap);
            StartHint(t);
            Assert.Single(Diagnostics.Messages, m => m.StartsWith("warning: ", StringComparison.Ordinal) && m.Contains("tutorialVerbs", StringComparison.Ordinal));
            // The flag beside it stays: only the verbs are taught again.
            Assert.True(t.Manager.NewVerbsOnly);
            Assert.True(t.HandShown);
            Assert.Equal(ControlType.DragAndTap, t.Hand.Gesture!.Verb);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
