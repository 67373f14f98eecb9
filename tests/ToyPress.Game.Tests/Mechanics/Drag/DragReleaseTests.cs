/*
 * Checks what happens when an object is let go, depending on its control type, on whether its
 * instrument is above a target and on whether it has a return point. The constructor puts one
 * target into the scene; a test adds an object, scripts a press, a move and a lift, and runs past
 * the lift. The event timeline tells which branch was taken, and the final position tells where
 * the object was left. An instrument needs a few frames to measure, so the scripts leave time
 * between the move and the lift.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Releases of objects that go back unless their instrument is above a target, or that wait; and tap tools let go away from the toy.</summary>
public sealed class DragReleaseTests : IDisposable
{
    /// <summary>
    /// Far from both drop points, so the end position alone tells a return from a put-down.
    /// </summary>
    private static readonly Vector3 ReturnAt = new(-4, 0.5f, -3);
    /// <summary>
    /// Within the target's area, which spans x from 2 to 4 and z from -1 to 1; OverTable is outside
    /// it.
    /// </summary>
    private static readonly Vector3 OverTarget = new(3, 0, 0);
    private static readonly Vector3 OverTable = new(-1, 0, 2);

    private readonly DragFixture f = new();

    public DragReleaseTests() => f.AddTarget(new Vector3(3, 0.05f, 0), new Vector3(2, 0.1f, 2));

    public void Dispose() => f.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds the object with an instrument, as the release asks it whether a target is below.
    /// Without a return point the object has nowhere to go back to.
    /// </summary>
    private DragObject AddReleaseObject(Vector3 at, bool withReturnPoint = true)
    {
        var a = f.AddObject("A", at, ControlType.DragAndRelease,
            returnPoint: withReturnPoint ? f.AddPoint("Return", ReturnAt) : null);
        f.AddInstrument(a);
        return a;
    }

    [Fact]
    public void ReleasedAboveATargetItRunsItsTapActionsWhereItIs()
    {
        var a = AddReleaseObject(new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        // Held from frame 49, moved in 55 and lifted in 80: 25 frames leave room for several
        // measurements of about 0.1 s above the new place.
        f.Move(55, OverTarget);
        f.Up(80, OverTarget);

        f.RunTo(90);

        Assert.Equal(new[]
        {
            "dragged A: True",
            "log: Tap Actions Started",
            "dragged A: False",
            "tap A @80",
            "performed A",
        }, f.Timeline);
        // The object stays at the drop point at its carried height, one unit above the table, and
        // is not sent to its return point.
        AssertNear(OverTarget + new Vector3(0, 1, 0), a.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasedElsewhereItGoesBackToItsReturnPoint(bool withReturnPoint)
    {
        var a = AddReleaseObject(new Vector3(0, 0.5f, 0), withReturnPoint);
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(55, OverTable);
        f.Up(80, OverTable);

        f.RunTo(90);

        if (withReturnPoint)
        {
            Assert.Equal(new[] { "dragged A: True", "dragged A: False" }, f.Timeline);
            AssertNear(ReturnAt, a.Transform.Position);
        }
        else
        {
            // With no return point the release logs that and puts the object down where it is. The
            // False event is raised in both cases, so listeners learn that the drag is over.
            Assert.Equal(new[] { "dragged A: True", "log: Cannot Return to Point", "dragged A: False" }, f.Timeline);
            AssertNear(OverTable + new Vector3(0, 1, 0), a.Transform.Position);
        }
        Assert.True(a.rigidbody.IsKinematic);
        Assert.True(a.Collider!.Enabled);
    }

    [Theory]
    [InlineData(ControlType.DragAndRelease)]
    [InlineData(ControlType.DragAndWait)]
    public void GoingBackIsNotUndoneByTheLastDragMoveOfAFrameWithoutAPhysicsStep(ControlType controlType)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0), controlType, returnPoint: f.AddPoint("Return", ReturnAt));
        // Only the release type gets an instrument; it starts away from the target, so both types
        // take the way back.
        if (controlType == ControlType.DragAndRelease) f.AddInstrument(a);
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(55, OverTable);
        // A move shortly before the lift gives the drag a fresh place to send the body to, one
        // that differs from the return point.
        f.Move(78, OverTable + new Vector3(0.5f, 0, 0));
        f.Up(80, OverTable + new Vector3(0.5f, 0, 0));

        f.RunTo(79);
        // A short frame: no physics step runs, so the body's move of frame 79 is still waiting.
        f.Scene.Frame(DragFixture.Dt / 2);
        // Makes sure that the short frame was frame 80, the one with the lift. Otherwise the test
        // would pass without meeting the case.
        Assert.Equal(80, Time.FrameCount);
        f.Run(10);

        // If the waiting body move were carried out after the return, the object would end near
        // the drop point instead.
        AssertNear(ReturnAt, a.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShortPressLeavesItSelectedAndTheNextReleaseHandlesIt(bool overTarget)
    {
        var a = AddReleaseObject(overTarget ? OverTarget + new Vector3(0, 0.5f, 0) : new Vector3(0, 0.5f, 0));
        var top = a.Transform.Position + new Vector3(0, 0.5f, 0);
        f.Down(1, top);
        f.Up(3, top);

        f.RunTo(60);
        // The tap check of frame 49 has passed without an event: a short press on this control
        // type neither taps the object nor picks it up.
        Assert.Empty(f.Timeline);
        Assert.False(a.IsDragedByPlayer);

        // A later short press anywhere: its release finds the object still selected.
        f.Down(100, new Vector3(-5, 0, 5));
        f.Up(104, new Vector3(-5, 0, 5));
        f.RunTo(104);

        if (overTarget)
        {
            // The lift in frame 104 comes before that press's own check, due in frame 148, so
            // these events come from the release and not from a tap.
            Assert.Equal(new[] { "log: Tap Actions Started", "dragged A: False", "tap A @104", "performed A" }, f.Timeline);
        }
        else
        {
            Assert.Equal(new[] { "dragged A: False" }, f.Timeline);
            AssertNear(ReturnAt, a.Transform.Position);
        }

        // Runs past the second press's check in frame 148, which must add nothing to the four
        // events, or the one.
        f.RunTo(160);
        Assert.Equal(overTarget ? 4 : 1, f.Timeline.Count);
    }

    [Fact]
    public void AHeldPressOverNothingDragsTheObjectStillSelected()
    {
        var a = AddReleaseObject(new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        f.Up(3, new Vector3(0, 1, 0));
        f.Down(100, OverTable);
        // The press of frame 100 counts as held from frame 148, so this move is followed. The
        // finger is not lifted.
        f.Move(160, OverTable + new Vector3(0, 0, 1));

        f.RunTo(170);

        // Selected but never picked up with the finger down: no event, and the grab offset is still zero.
        Assert.Empty(f.Timeline);
        // The centre ends straight over the finger: (-1, 0, 2) + (0, 0, 1) for the finger and one
        // unit of height give (-1, 1, 3).
        AssertNear(OverTable + new Vector3(0, 1, 1), a.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaitObjectReleasedBeforeItsWaitGoesBack(bool withReturnPoint)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0), ControlType.DragAndWait,
            returnPoint: withReturnPoint ? f.AddPoint("Return", ReturnAt) : null);
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(55, OverTable);
        // About 15 frames after the move, a quarter of a second, while the default wait is one
        // second: the restarted wait cannot have ended.
        f.Up(70, OverTable);

        f.RunTo(80);

        // The move in frame 55 goes beyond the default limit of 0.1, so the wait begun at pick-up
        // is stopped and started anew at the new place.
        var expected = new List<string>
        {
            "dragged A: True",
            "log: Coroutine Started",
            "log: More movement than limit, stoping Coroutine...",
            "log: Coroutine Started",
        };
        if (!withReturnPoint) expected.Add("log: Cannot Return to Point");
        expected.Add("dragged A: False");
        Assert.Equal(expected, f.Events);
        AssertNear(withReturnPoint ? ReturnAt : OverTable + new Vector3(0, 1, 0), a.Transform.Position);
        Assert.DoesNotContain("log: Tap Actions Started", f.Timeline);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ATapToolLetGoAwayFromATargetGoesBackToItsPlaceAndOverOneStaysThere(bool overTarget, bool withReturnPoint)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0), ControlType.DragAndTap,
            returnPoint: withReturnPoint ? f.AddPoint("Return", ReturnAt) : null);
        f.AddInstrument(a);
        var to = overTarget ? OverTarget : OverTable;
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(55, to);
        f.Up(80, to);

        f.RunTo(90);

        // Put down either way, its tap actions untouched: only where it ends differs.
        Assert.Equal(new[] { "dragged A: True", "dragged A: False" }, f.Timeline);
        // Goes back only if it is away from the target and has a return point; in the two other
        // cases it stays at the drop point, one unit up.
        AssertNear(overTarget || !withReturnPoint ? to + new Vector3(0, 1, 0) : ReturnAt, a.Transform.Position);
        Assert.True(a.rigidbody.IsKinematic);
    }
}
