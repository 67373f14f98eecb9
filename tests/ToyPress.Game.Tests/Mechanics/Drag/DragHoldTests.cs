using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Physics;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Presses held past the tap time: picking up, following the finger, putting down.</summary>
public sealed class DragHoldTests : IDisposable
{
    /// <summary>
    /// The default tap time of 0.8 s is 48 frames at 60 frames a second, counted from a press in
    /// frame 1: 1 + 48 = 49.
    /// </summary>
    private const int PickUpFrame = 49;

    private readonly DragFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because dragged positions come from a
    /// screen-to-world conversion and float sums.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(DragPlane.Fill, 0f)]
    [InlineData(DragPlane.Press, 0.5f)]
    public void AHeldPressDragsTheBodyAtPlaneHeightPlusTheSelectedHeightWithTheGrabOffset(DragPlane plane, float planeY)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0), plane: plane);
        // Grabbed off centre on its top face: the offset is taken where that ray meets the drag plane, in x and z
        // only, so the box does not jump away from the finger as the drag begins.
        var grab = new Vector3(0.3f, 1f, 0.2f);
        var grabbedOnPlane = f.GroundOf(f.ScreenOf(grab), planeY);
        var target = new Vector3(2, planeY, 1);
        f.Down(1, grab);
        f.Move(60, target);
        f.Up(80, target);

        f.RunTo(PickUpFrame);
        Assert.Equal(new[] { "dragged A: True" }, f.Timeline);

        f.RunTo(70);
        var expected = target + new Vector3(0, 1, 0) + new Vector3(-grabbedOnPlane.X, 0, -grabbedOnPlane.Z);
        AssertNear(expected, a.Transform.Position);

        f.RunTo(80);
        Assert.Equal(new[] { "dragged A: True", "dragged A: False" }, f.Timeline);
        Assert.True(a.rigidbody.IsKinematic);
        Assert.True(a.Collider!.Enabled);
        f.Run(10);
        AssertNear(expected, a.Transform.Position);
        Assert.Empty(ToyPress.Engine.Core.DebugLog.Lines);
    }

    [Fact]
    public void TheDragMovesTheBodyNotTheTransform()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(60, new Vector3(2, 0, 0));

        f.RunTo(59);
        var before = a.Transform.Position;
        // The drag step of frame 60 asks the body to move; the transform follows with the physics step.
        f.RunTo(60);
        AssertNear(before, a.Transform.Position);
        f.RunTo(61);
        AssertNear(new Vector3(2, 1, 0), a.Transform.Position);
    }

    [Fact]
    public void AHeldPressOnABlockedObjectPutsItDownAtOnce()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        a.CanBeDragedOrTaped = false;
        // Starts as a non-kinematic body so that the kinematic check at the end can only pass if
        // the put-down set it. Gravity is off, or the body could fall before the hold is decided.
        a.rigidbody.IsKinematic = false;
        a.rigidbody.UseGravity = false;
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(60, new Vector3(2, 0, 0));
        f.Up(80, new Vector3(2, 0, 0));

        f.RunTo(90);

        // One False event with no True before it: the object was put down without having been
        // picked up, so the move in frame 60 leaves it in place.
        Assert.Equal(new[] { "dragged A: False" }, f.Timeline);
        Assert.True(a.rigidbody.IsKinematic);
        AssertNear(new Vector3(0, 0.5f, 0), a.Transform.Position);
    }

    [Fact]
    public void ABlockedDragHoldsTheObjectUntilTheFlagIsSetAgain()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        f.Move(55, new Vector3(1, 0, 0));
        f.Move(65, new Vector3(2, 0, 0));
        f.Move(75, new Vector3(3, 0, 0));

        f.RunTo(60);
        AssertNear(new Vector3(1, 1, 0), a.Transform.Position);
        // Closed in mid-drag. The finger's move in frame 65 must then have no effect, although the
        // finger stays down and the drag is not ended.
        a.CanBeDragedOrTaped = false;
        f.RunTo(70);
        AssertNear(new Vector3(1, 1, 0), a.Transform.Position);
        a.CanBeDragedOrTaped = true;
        // Two frames are enough to catch up: one drag step asks the body to move to the finger's
        // current place, x = 2, and the next physics step carries it out.
        f.RunTo(72);
        AssertNear(new Vector3(2, 1, 0), a.Transform.Position);
        f.RunTo(80);
        AssertNear(new Vector3(3, 1, 0), a.Transform.Position);
    }

    [Fact]
    public void OnDragedByPlayerIsRaisedAtPickUpAndAtPutDown()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        var seen = new List<string>();
        // Records the property as read inside the handler next to the event's argument, so a store
        // made after the raise would show up as a mismatch such as "False/True".
        a.OnDragedByPlayer += (_, v) => seen.Add($"{a.IsDragedByPlayer}/{v}");
        f.Down(1, new Vector3(0, 1, 0));
        f.Up(60, new Vector3(0, 1, 0));

        f.RunTo(PickUpFrame);
        Assert.True(a.IsDragedByPlayer);
        f.RunTo(60);
        Assert.False(a.IsDragedByPlayer);
        // The stored value is already written when the event is raised.
        Assert.Equal(new[] { "True/True", "False/False" }, seen);
    }

    [Theory]
    [InlineData(700, 480)]
    [InlineData(-300, 480)]
    [InlineData(270, 2000)]
    [InlineData(270, 10)]
    public void AFingerOffTheScreenOrOnTheTitleStripDragsTheObjectAlongTheEdge(float x, float y)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        // Raw pixels go to the script here, since these points lie off the 540 by 960 screen or on
        // its top strip. The cases are right, left, below and top, with y growing downwards.
        f.Script.At(60, true, new Vector2(x, y));
        f.Script.At(90, false, new Vector2(x, y));
        f.RunTo(100);

        // The object ends under a point inside the margins, where a finger can pick it up again.
        var seen = f.ScreenOf(a.Transform.Position - new Vector3(0, 1, 0));
        // The point tested lies one unit below the object, on the plane the finger drags over. One
        // pixel of slack on both sides absorbs rounding.
        Assert.InRange(seen.X, 540 * DragMovement.SideMargin - 1, 540 * (1 - DragMovement.SideMargin) + 1);
        Assert.InRange(seen.Y, 960 * DragMovement.TopMargin - 1, 960 * (1 - DragMovement.BottomMargin) + 1);
    }

    [Theory]
    [InlineData(-0.45f, 900, 480)]
    [InlineData(0.45f, -400, 480)]
    [InlineData(0, 270, 3000)]
    public void AnObjectHeldByItsFarEdgeIsStillSeenInsideTheMarginsWhenTheFingerLeavesTheScreen(float grabX, float x, float y)
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        // Held by the edge away from where the finger goes: the grab offset pushes the object beyond the finger.
        f.Down(1, new Vector3(grabX, 1, -0.45f));
        f.Script.At(60, true, new Vector2(x, y));
        f.Script.At(90, false, new Vector2(x, y));
        f.RunTo(100);

        // Projects the object's own position, not the point below it, because the grab offset and
        // the carried height both shift where it is seen.
        var seen = f.ScreenOf(a.Transform.Position);
        Assert.InRange(seen.X, 540 * DragMovement.SideMargin - 1, 540 * (1 - DragMovement.SideMargin) + 1);
        Assert.InRange(seen.Y, 960 * DragMovement.TopMargin - 1, 960 * (1 - DragMovement.BottomMargin) + 1);
        // It keeps its carried height: the plane's height plus the selected height.
        Assert.Equal(1, a.Transform.Position.Y, 3);
    }
}
