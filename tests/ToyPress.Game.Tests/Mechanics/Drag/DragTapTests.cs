/*
 * Checks short presses, where the finger is lifted before the tap time is over. The press starts a
 * delayed check, and when that ends in frame 49 the object then under the finger is tapped: a log
 * line, a False drag event, its tap actions in order and last the performed event. The fixture
 * writes all of these to one timeline, so the tests can compare both content and order. Other
 * tests cover refused, ignored and cut-off presses.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Short presses: what runs, when, and on which object.</summary>
public sealed class DragTapTests : IDisposable
{
    // tapTime 0.8 s after a press in frame 1 is frame 49 at 60 frames a second.
    private const int TapFrame = 49;

    private readonly DragFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A point half a unit above the object's centre, on the top face of a unit cube, where the
    /// finger's ray meets it.
    /// </summary>
    private static Vector3 Top(DragObject o) => o.Transform.Position + new Vector3(0, 0.5f, 0);

    [Fact]
    public void ShortPressTapsTheObjectUnderTheFingerWhenTheTapTimeHasPassed()
    {
        var a = f.AddObject("A", new Vector3(-2, 0.5f, 0));
        var b = f.AddObject("B", new Vector3(2, 0.5f, 0));
        // Goes down on A, slides over to B and lifts there: the check looks where the finger is at the end.
        f.Down(1, Top(a));
        f.Move(5, Top(b));
        f.Up(10, Top(b));

        f.RunTo(TapFrame - 1);
        // The lift in frame 10 does nothing by itself; the tap waits for the full time.
        Assert.Empty(f.Timeline);

        f.RunTo(TapFrame);
        // B gets a False event without an earlier True, since a tap does not pick the object up.
        // A, where the press began, gets none.
        Assert.Equal(new[]
        {
            "log: Tap Actions Started",
            "dragged B: False",
            $"tap B @{TapFrame}",
            "performed B",
        }, f.Timeline);
        Assert.Equal(new[] { "Tap Actions Started" }, DebugLog.Lines);

        // Nothing was put down: a tapped object is left exactly as it was.
        Assert.Equal(new Vector3(2, 0.5f, 0), b.Transform.Position);
        Assert.Equal(new Vector3(-2, 0.5f, 0), a.Transform.Position);
    }

    [Fact]
    public void TapActionsRunInListOrderBeforeTheActionsPerformedEvent()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        var second = a.SceneObject.AddComponent<RecordingTapAction>();
        second.Timeline = f.Timeline;
        second.Label = "second";
        // Appended after the action that the fixture already gave the object, so the expected
        // order is "tap", then "second".
        a.TapActions.Add(second);
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame);

        Assert.Equal(new[]
        {
            "log: Tap Actions Started",
            "dragged A: False",
            $"tap A @{TapFrame}",
            $"second A @{TapFrame}",
            "performed A",
        }, f.Timeline);
    }

    [Fact]
    public void AnObjectWithoutTapActionsIsStillReportedAsTapped()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        a.TapActions.Clear();
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame);

        // An empty action list is no error: the performed event still follows, so listeners can
        // react to objects without actions.
        Assert.Equal(new[] { "log: Tap Actions Started", "dragged A: False", "performed A" }, f.Timeline);
    }

    [Fact]
    public void APressOverNothingTaggedDoesNothing()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        // The collider is still there and is hit; only the tag is missing, and without it the
        // press finds no object.
        a.SceneObject.Tag = "Untagged";
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame + 5);

        Assert.Empty(f.Timeline);
    }

    [Fact]
    public void APressWhileATapCheckWaitsIsIgnored()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, Top(a));
        f.Up(2, Top(a));
        f.Down(20, Top(a));
        f.Up(21, Top(a));

        // Had the second press got a check of its own it would end in frame 68; had it been queued
        // behind the first, in frame 49 + 48 = 97. Running to frame 102 covers both.
        f.RunTo(TapFrame + 48 + 5);

        Assert.Equal(new[] { $"tap A @{TapFrame}" }, f.Timeline.FindAll(l => l.StartsWith("tap", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AShortPressOnABlockedObjectIsRefused(bool canBeDragedOrTaped, bool canBeTaped)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        // One flag is closed in each case and the other left open, which shows that either is
        // enough to refuse the tap.
        a.CanBeDragedOrTaped = canBeDragedOrTaped;
        a.CanBeTaped = canBeTaped;
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame + 5);

        // The tap starts as usual and is then refused: the second False event comes from putting
        // the object down, and neither a tap action nor the performed event follows.
        Assert.Equal(new[]
        {
            "log: Tap Actions Started",
            "dragged A: False",
            "log: Cannot be Dragged or Taped",
            "dragged A: False",
        }, f.Timeline);
        Assert.Equal(new[] { "Tap Actions Started", "Cannot be Dragged or Taped" }, DebugLog.Lines);
        Assert.True(a.rigidbody.IsKinematic);
        Assert.True(a.Collider!.Enabled);
    }

    [Fact]
    public void APressOnAChildColliderTapsTheParentsObject()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        a.SceneObject.Tag = "Untagged";
        // With its own collider off, the parent can be reached only through the handle, so the
        // object must be looked up from the child that was hit.
        a.SceneObject.GetComponent<ToyPress.Engine.Physics.BoxCollider>()!.Enabled = false;
        var handle = f.Scene.CreateObject("Handle", a.Transform);
        // The tag belongs on the object with the collider that is hit; the parent's tag was
        // removed to show that it is not needed.
        handle.Tag = "DragObject";
        handle.Transform.LocalPosition = Vector3.Zero;
        handle.AddComponent<ToyPress.Engine.Physics.BoxCollider>().Size = Vector3.One;
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame);

        Assert.Contains($"tap A @{TapFrame}", f.Timeline);
    }

    [Fact]
    public void ATaggedColliderWithoutADragObjectDoesNotStopLaterTaps()
    {
        var stray = f.Scene.CreateObject("Stray");
        stray.Tag = "DragObject";
        stray.Transform.Position = new Vector3(-2, 0.5f, 0);
        stray.AddComponent<ToyPress.Engine.Physics.BoxCollider>().Size = Vector3.One;
        var a = f.AddObject("A", new Vector3(2, 0.5f, 0));
        f.Down(1, new Vector3(-2, 1, 0));
        f.Up(2, new Vector3(-2, 1, 0));
        f.Down(60, Top(a));
        f.Up(61, Top(a));

        // The second press in frame 60 is checked 48 frames later, in frame 108. The first check,
        // in frame 49, found no drag object and must have ended cleanly for this one to start.
        f.RunTo(60 + 48);

        Assert.Equal(new[] { "log: Tap Actions Started", "dragged A: False", "tap A @108", "performed A" }, f.Timeline);
    }

    [Fact]
    public void ATapCheckCutOffByDeactivationDoesNotBlockLaterPresses()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, Top(a));
        f.Up(2, Top(a));
        f.Down(100, Top(a));
        f.Up(101, Top(a));

        f.RunTo(20);
        // Switched off in frame 20, while the check of the first press still waits for frame 49.
        f.Movement.SceneObject.SetActive(false);
        f.RunTo(60);
        f.Movement.SceneObject.SetActive(true);
        f.RunTo(100 + 48);

        // The cut-off check never ends; the press after reactivation is checked afresh.
        Assert.Equal(new[] { "log: Tap Actions Started", "dragged A: False", "tap A @148", "performed A" }, f.Timeline);
    }

    [Fact]
    public void TheTapCheckRunsAfterTheFramesUpdates()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        // Created after the drag movement, so its Update comes later in the frame than the movement's.
        var probe = f.Scene.CreateObject("Probe").AddComponent<FrameProbe>();
        probe.Timeline = f.Timeline;
        // The probe writes its line in the very frame in which the tap is due, so the two entries
        // can be compared.
        probe.Frames.Add(TapFrame);
        f.Down(1, Top(a));
        f.Up(2, Top(a));

        f.RunTo(TapFrame);

        // The probe's update comes first, so the tap sees what the updates of the same frame have
        // changed.
        Assert.Equal($"update @{TapFrame}", f.Timeline[0]);
        Assert.Equal("log: Tap Actions Started", f.Timeline[1]);
    }
}
