/*
 * Runs the tutorial hand through a whole level: the opening delay, the hints, the switch from
 * filling to pressing, and completion. Each test builds a TutorialLevel, advances time by frames
 * or seconds, and drives the manager by tapping the box or by calling FinishedMode, whose first
 * call ends the fill stage and whose second completes the level. Results are read from the hand,
 * the list of unused targets, the log and the settings store. Levels swap the static settings
 * store and pointer source, so each must be disposed before another is built.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;
using Xunit;

namespace ToyPress.Game.Tests.Tutorial;

public sealed class TutorialManagerTests
{
    [Fact]
    public void The_hand_glides_from_the_start_point_to_the_target_and_starts_again_each_cycle()
    {
        using var t = new TutorialLevel(targets: 1);
        Assert.False(t.HandShown);
        t.RunSeconds(TutorialLevel.InitDelay);
        Assert.True(t.HandShown);
        var start = t.Hand.InitPoint!.Position;
        var target = t.Hand.EndPoint!.Position;
        Assert.Contains(t.Hand.InitPoint, t.FillStarts);

        var hand = t.Hand.TutorHand.Transform;
        float startDistance = Vector3.Distance(start, target);
        var seen = new List<float>();
        // Restarts are expected near frame 60, so 150 frames cover more than two cycles.
        for (int i = 0; i < 150; i++)
        {
            t.Run(1);
            var p = hand.Position;
            // On the straight line from start to target, never beyond either end.
            float along = Vector3.Distance(start, p) + Vector3.Distance(p, target);
            // The two distances add up to the full length only between the end points;
            // overshooting the target by 0.1 would add 0.2 to the sum.
            Assert.InRange(along, startDistance - 1e-3f, startDistance + 1e-3f);
            seen.Add(Vector3.Distance(p, target));
        }
        // Arrives once a cycle and jumps back to the start for the next: a near-zero distance, then a large one.
        int arrival = seen.FindIndex(d => d < 0.05f);
        // FindIndex gives -1 when nothing matches, so this range also fails if the hand never
        // arrives, before that index is used as a start below.
        Assert.InRange(arrival, 40, 62);
        // The search starts at the arrival because the first frames of the cycle are also far from
        // the target.
        int restart = seen.FindIndex(arrival, d => d > startDistance * 0.8f);
        Assert.InRange(restart, 55, 66);
        Assert.True(t.HandShown);
    }

    [Fact]
    public void Each_performed_action_moves_the_hand_to_a_new_target_until_none_is_left()
    {
        using var t = new TutorialLevel(targets: 3);
        t.RunSeconds(TutorialLevel.InitDelay + 0.1f);
        var shown = new List<Transform?> { t.ShownTarget };
        t.TapBox();
        shown.Add(t.ShownTarget);
        t.TapBox();
        shown.Add(t.ShownTarget);
        // Sorting by name leaves the order of the draws open while still requiring that each of
        // the three targets was shown exactly once.
        Assert.Equal(t.Targets.OrderBy(x => x.Name), shown.OrderBy(x => x!.Name));
        Assert.DoesNotContain("No Targets, Stopping", t.Log);

        // The first hint and two taps have used up the three targets, so this third tap finds none
        // to draw.
        t.TapBox();
        Assert.False(t.HandShown);
        Assert.Equal(1, t.Log.Count(l => l == "No Targets, Stopping"));
        Assert.Empty(t.Manager.NotUsedDragTargets);
    }

    [Fact]
    public void The_press_stage_adds_every_target_again_to_the_ones_left_and_starts_at_press_points()
    {
        using var t = new TutorialLevel(targets: 2);
        t.RunSeconds(TutorialLevel.InitDelay + 0.1f);
        var left = t.Manager.NotUsedDragTargets.Single();

        t.Flow.Controller.FinishedMode();
        Assert.Contains("Press Stage", t.Log);
        Assert.False(t.Manager.IsFillStage);
        // Three entries before the draw (the one left and both again), one of them now shown.
        Assert.Equal(2, t.Manager.NotUsedDragTargets.Count);
        var all = t.Manager.NotUsedDragTargets.Append(t.ShownTarget!).ToList();
        // Putting the shown target back makes the count independent of the draw: with Target 1
        // left over, the entries are 1, 0 and 1, whichever is picked.
        Assert.Equal(2, all.Count(x => x == left));
        Assert.Same(t.PressStarts[0], t.Hand.InitPoint);
    }

    [Fact]
    public void Completing_the_level_hides_the_hand_and_stores_the_flag_that_keeps_the_next_level_quiet()
    {
        string folder = Directory.CreateTempSubdirectory("toypress-tutorial-").FullName;
        try
        {
            // The inner block disposes the first level before the store is read again, so the
            // second level starts from what reached the folder.
            using (var t = new TutorialLevel(targets: 2, store: new SettingsStore(folder)))
            {
                t.RunSeconds(TutorialLevel.InitDelay + 0.1f);
                t.Flow.Controller.FinishedMode();
                Assert.True(t.HandShown);
                t.Flow.Controller.FinishedMode();
                Assert.False(t.HandShown);
            }
            // Saved at once: a later start of the game reads it from the file.
            var restarted = new SettingsStore(folder);
            Assert.Equal(1, restarted.GetInt("tutorialShown"));

            using var next = new TutorialLevel(targets: 2, store: restarted);
            // Two seconds are four times the opening delay, so a hint that was merely late would
            // be visible by now.
            next.RunSeconds(2f);
            next.TapBox();
            next.Flow.Controller.FinishedMode();
            Assert.False(next.HandShown);
            Assert.DoesNotContain("No Targets, Stopping", next.Log);
            Assert.DoesNotContain("Press Stage", next.Log);
            Assert.Empty(next.Manager.NotUsedDragTargets);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_press_stage_that_begins_during_the_delay_goes_unnoticed()
    {
        using var t = new TutorialLevel(targets: 2);
        // Only the frame run by the constructor has passed, so the delay is still running when the
        // fill stage ends.
        t.Flow.Controller.FinishedMode();
        t.RunSeconds(TutorialLevel.InitDelay + 0.1f);
        Assert.True(t.HandShown);
        Assert.True(t.Manager.IsFillStage);
        t.Flow.Controller.FinishedMode();
        Assert.DoesNotContain("Press Stage", t.Log);
        Assert.Equal(0, t.Store.GetInt("tutorialShown"));
    }

    [Fact]
    public void A_level_left_before_it_is_completed_stores_nothing()
    {
        var store = SettingsStore.InMemory();
        using (var t = new TutorialLevel(targets: 1, store: store))
        {
            t.RunSeconds(TutorialLevel.InitDelay + 0.1f);
            t.Flow.Controller.FinishedMode();
        }
        // HasKey tells a missing entry from a stored 0, and asking after the level is disposed
        // covers its teardown too.
        Assert.False(store.HasKey("tutorialShown"));
    }
}
