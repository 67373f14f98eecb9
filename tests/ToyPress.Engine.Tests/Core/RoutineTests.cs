/*
 * Checks how routines started on a component step, wait, stop and fail. The routine bodies write
 * to a shared log, mostly with the frame number, so the expected lists show both the order and the
 * frame of each step. The constructor runs one frame first, so routines start at frame 1, and
 * Frames then moves the scene on. Most tests use iterator methods with StartRoutine; the last uses
 * a RoutineSteps body that is kept and started again.
 */
using System.Collections;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tests.Core;

public class RoutineTests
{
    private const float Dt = 1f / 60;
    private readonly Scene scene = new();
    private readonly List<string> log = new();
    private readonly Recorder owner;

    public RoutineTests()
    {
        // Diagnostics is static, so messages from an earlier test must go before one test searches
        // them.
        Diagnostics.Clear();
        owner = scene.CreateObject("owner").AddComponent<Recorder>();
        scene.Frame(Dt);
    }

    /// <summary>
    /// A full run leaves four log lines, one for each step; tests use that count to tell whether
    /// the routine reached its end.
    /// </summary>
    private IEnumerator Steps(float seconds)
    {
        log.Add($"first@{Time.FrameCount}");
        yield return Wait.Seconds(seconds);
        log.Add($"after-wait@{Time.FrameCount}");
        yield return Wait.Frame;
        log.Add($"after-frame@{Time.FrameCount}");
        yield return null;
        log.Add($"end@{Time.FrameCount}");
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_waits_are_counted_in_frames_and_seconds()
    {
        owner.StartRoutine(Steps(0.5f)); // started at frame 1
        Assert.Equal(new[] { "first@1" }, log);
        Frames(40);
        // 0.5 s at 1/60 s a frame is 30 frames after frame 1.
        Assert.Equal(new[] { "first@1", "after-wait@31", "after-frame@32", "end@33" }, log);
        Assert.Equal(0, scene.RunningRoutineCount);
    }

    [Fact]
    public void A_zero_wait_still_resumes_in_the_next_frame()
    {
        owner.StartRoutine(Steps(0));
        Frames(1);
        Assert.Equal(new[] { "first@1", "after-wait@2" }, log);
    }

    [Fact]
    public void Stopping_by_handle_ends_the_routine_and_leaves_the_handle_as_it_was()
    {
        var handle = owner.StartRoutine(Steps(0.1f));
        owner.StopRoutine(handle);
        Frames(20);
        Assert.Equal(new[] { "first@1" }, log);
        Assert.False(handle.IsRunning);
        Assert.NotNull(handle);
    }

    [Fact]
    public void A_stale_handle_never_stops_another_routine()
    {
        var first = owner.StartRoutine(Steps(0));
        // With a zero wait the first routine ends at frame 4, so five frames are enough to make
        // its handle stale.
        Frames(5);
        Assert.False(first.IsRunning);
        log.Clear();
        var second = owner.StartRoutine(Steps(0.1f));
        owner.StopRoutine(first);
        Frames(20);
        // All four lines show that stopping the stale handle left the second routine running to
        // its end.
        Assert.True(log.Count == 4, string.Join(",", log));
        Assert.False(second.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_the_object_stops_without_remaining_effect(bool destroy)
    {
        var r = owner.StartRoutine(Steps(0.1f));
        // The wait of 0.1 s takes about six frames, so after two the routine is still in the
        // middle of it.
        Frames(2);
        if (destroy) owner.SceneObject.Destroy();
        else owner.SceneObject.SetActive(false);
        Frames(20);
        // Reactivating the object must not resume the routine, so the log is checked only after
        // another 20 frames.
        if (!destroy) owner.SceneObject.SetActive(true);
        Frames(20);
        Assert.Equal(new[] { "first@1" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routines()
    {
        owner.StartRoutine(Steps(0));
        owner.Enabled = false;
        Frames(5);
        Assert.Equal(4, log.Count);
    }

    private IEnumerator SelfStopping(Func<Routine?> handle)
    {
        log.Add("a");
        yield return null;
        owner.StopRoutine(handle());
        log.Add("rest of the step still runs");
        yield return null;
        log.Add("never");
    }

    [Fact]
    public void A_routine_stopped_from_its_own_step_finishes_that_step_only()
    {
        Routine? h = null;
        // The handle is passed as a function because the first step runs inside StartRoutine,
        // before h is assigned; by the second step h holds it.
        h = owner.StartRoutine(SelfStopping(() => h));
        Frames(5);
        Assert.Equal(new[] { "a", "rest of the step still runs" }, log);
        Assert.False(h.IsRunning);
    }

    private IEnumerator Throwing()
    {
        log.Add("before");
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_ends_that_routine_only_and_is_reported_on_diagnostics()
    {
        DebugLog.Clear();
        owner.StartRoutine(Throwing());
        // Started after the throwing routine and stepped in the same frames, this one must still
        // reach its end.
        owner.StartRoutine(Steps(0));
        Frames(5);
        Assert.Contains("before", log);
        Assert.Contains(log, l => l.StartsWith("end@"));
        Assert.Contains(Diagnostics.Messages, m => m.Contains("boom"));
        Assert.Empty(DebugLog.Lines);
    }

    private IEnumerator WithCleanup()
    {
        try
        {
            yield return Wait.Seconds(10);
            log.Add("never");
        }
        finally
        {
            log.Add("cleanup");
        }
    }

    [Fact]
    public void A_stopped_routine_is_disposed_so_its_finally_blocks_run()
    {
        var h = owner.StartRoutine(WithCleanup());
        // The first step has already entered the try block, so stopping disposes the iterator and
        // runs the finally block at once, with no frame in between.
        owner.StopRoutine(h);
        Assert.Equal(new[] { "cleanup" }, log);
    }

    // Counts its steps into the log: three, a frame apart.
    private sealed class Counting(Component owner, List<string> log, string name) : RoutineSteps(owner)
    {
        protected override object? Step(int index)
        {
            log.Add($"{name}{index}@{Time.FrameCount}");
            // Indexes 0 and 1 wait a frame and index 2 ends the routine, giving three steps.
            return index < 2 ? Wait.Frame : End;
        }
    }

    [Fact]
    public void A_kept_body_started_again_in_the_frame_it_was_stopped_steps_once_a_frame_after_routines_started_before_it()
    {
        var kept = new Counting(owner, log, "k");
        var first = kept.Start();
        Frames(1);
        kept.Stop();
        new Counting(owner, log, "n").Start();
        // Starting again begins at index 0 in the same frame, hence k0@2 after k1@2. The body now
        // comes after n, which was started in between, so k1@3 follows n1@3; if the stopped run
        // still held its place, k would step ahead of n or twice in a frame.
        var again = kept.Start();
        Frames(3);

        Assert.Same(first, again);
        Assert.Equal(new[] { "k0@1", "k1@2", "n0@2", "k0@2", "n1@3", "k1@3", "n2@4", "k2@4" }, log);
        Assert.Equal(0, scene.RunningRoutineCount);
    }
}
