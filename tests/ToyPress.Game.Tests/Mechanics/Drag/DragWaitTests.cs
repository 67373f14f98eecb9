using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Objects that run their tap actions when held still for the wait time.</summary>
public sealed class DragWaitTests : IDisposable
{
    private const string Lower = "IsMovementLowerThanLimit = True";
    private const string NotLower = "IsMovementLowerThanLimit = False";
    private const string Stopping = "More movement than limit, stoping Coroutine...";

    // Grabbed off centre: the first drag frame compares with the zero vector and is not still.
    private static readonly Vector3 Grab = new(0.3f, 1, 0.2f);

    // Frames the wait check counts down the default 1 s, subtracting the frame time as it goes.
    private static readonly int WaitFrames = CountWaitFrames(1f);

    private readonly DragFixture f = new();
    private readonly DragObject a;

    public DragWaitTests()
    {
        a = f.AddObject("A", new Vector3(0, 0.5f, 0), ControlType.DragAndWait, returnPoint: f.AddPoint("Return", new Vector3(-4, 0.5f, -3)));
        f.Down(1, Grab);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Repeats the subtraction in float instead of dividing, because rounding may leave a tiny
    /// positive remainder after the last whole frame and so cost one more step.
    /// </summary>
    private static int CountWaitFrames(float wait)
    {
        int k = 0;
        for (float left = wait; left > 0; left -= DragFixture.Dt) k++;
        return k;
    }

    private List<string> LinesSince(int start) => DebugLog.Lines.Skip(start).ToList();

    [Fact]
    public void HeldStillForTheWaitTimeItTapsWhileTheFingerIsDown()
    {
        int tapFrame = 51 + WaitFrames;
        f.Up(tapFrame + 20, Grab);

        f.RunTo(tapFrame - 1);
        Assert.DoesNotContain("log: Tap Actions Started", f.Timeline);
        f.RunTo(tapFrame + 30);

        var expected = new List<string> { NotLower, Lower, "Coroutine Started" };
        for (int frame = 52; frame <= tapFrame; frame++)
        {
            expected.Add(Lower); // the drag step
            expected.Add(Lower); // the wait check, after it
        }
        expected.Add("Tap Actions Started");
        expected.Add("Coroutine Ended With Tap Action");
        Assert.Equal(expected, DebugLog.Lines);

        Assert.Equal(new[]
        {
            "dragged A: True",
            "log: Coroutine Started",
            "log: Tap Actions Started",
            "dragged A: False",
            $"tap A @{tapFrame}",
            "performed A",
            "log: Coroutine Ended With Tap Action",
        }, f.Events);

        // Left where the drag brought it (held still where it was grabbed: only lifted); the later release finds
        // nothing selected.
        var heldAt = new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(heldAt, a.Transform.Position) < 1e-3f, $"{a.Transform.Position}");
    }

    [Fact]
    public void MovingPastTheLimitRestartsTheWaitFromTheFullTime()
    {
        // The jump on frame 70 stops the running check and the still frame 71 starts another, so
        // no time already waited is carried over.
        f.Move(70, Grab + new Vector3(0.5f, 0, 0));

        f.RunTo(71 + WaitFrames - 1);
        Assert.DoesNotContain("log: Tap Actions Started", f.Timeline);
        f.RunTo(71 + WaitFrames);

        Assert.Equal(new[]
        {
            "dragged A: True",
            "log: Coroutine Started",
            "log: " + Stopping,
            "log: Coroutine Started",
            "log: Tap Actions Started",
            "dragged A: False",
            $"tap A @{71 + WaitFrames}",
            "performed A",
            "log: Coroutine Ended With Tap Action",
        }, f.Events);
    }

    [Fact]
    public void ACheckThatStopsItselfLeavesItsHandleSetUntilAMovingFrameClearsIt()
    {
        f.Move(200, Grab + new Vector3(0.5f, 0, 0));
        f.RunTo(59);
        Assert.Contains("log: Coroutine Started", f.Timeline);

        // One frame without a drag step, with a limit nothing can pass: the check stops itself.
        a.CanBeDragedOrTaped = false;
        // A movement of 0 is not lower than a limit of 0, so even a motionless finger fails the
        // test.
        f.Movement.Set("dragWaitMoveDiffLimit", 0f);
        int mark = DebugLog.Lines.Count;
        f.RunTo(60);
        Assert.Equal(new[] { NotLower, Stopping }, LinesSince(mark));

        a.CanBeDragedOrTaped = true;
        f.Movement.Set("dragWaitMoveDiffLimit", 0.1f);
        mark = DebugLog.Lines.Count;
        f.RunTo(199);
        // Still frames only: the stale handle keeps a new check from starting.
        Assert.Equal(Enumerable.Repeat(Lower, 199 - 60), LinesSince(mark));

        mark = DebugLog.Lines.Count;
        f.RunTo(201);
        // Frame 200 moves and clears the handle; frame 201 is still again and can start a check.
        Assert.Equal(new[] { NotLower, Stopping, Lower, "Coroutine Started" }, LinesSince(mark));

        f.RunTo(201 + WaitFrames);
        Assert.Contains($"tap A @{201 + WaitFrames}", f.Timeline);
    }

    [Fact]
    public void ACheckThatStopsItselfInItsLastStepStillRunsTheTapActions()
    {
        // The countdown runs out in the same step that stops the check. That step is not cut
        // short, so the code after the loop still runs and starts the tap actions.
        int lastFrame = 51 + WaitFrames;
        f.RunTo(lastFrame - 1);
        a.CanBeDragedOrTaped = false;
        f.Movement.Set("dragWaitMoveDiffLimit", 0f);
        int mark = DebugLog.Lines.Count;

        f.RunTo(lastFrame + 5);

        Assert.Equal(new[]
        {
            NotLower,
            Stopping,
            "Tap Actions Started",
            "Cannot be Dragged or Taped",
            "Coroutine Ended With Tap Action",
        }, LinesSince(mark));
        Assert.False(a.IsDragedByPlayer);
        Assert.True(a.rigidbody.IsKinematic);
    }

    [Fact]
    public void AnObjectDestroyedDuringItsWaitIsNotTapped()
    {
        f.RunTo(60);
        a.SceneObject.Destroy();

        f.RunTo(51 + WaitFrames + 5);

        Assert.DoesNotContain("log: Tap Actions Started", f.Timeline);
        // The check still counts to its end and logs its last line; only the tap is left out.
        Assert.Equal("log: Coroutine Ended With Tap Action", f.Events[^1]);
    }
}
