/*
 * Checks the drag object by itself, without a finger: its dragged flag and event, the switching of
 * its body and collider, and the defaults of the fields that levels can set. Most tests write to a
 * component directly and read the result at once. Those that look at the collider run one frame
 * first, after which the object's collider reference can be read.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Physics;

namespace ToyPress.Game.Tests.Mechanics.Drag;

public sealed class DragObjectTests : IDisposable
{
    private readonly DragFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void EveryWriteOfIsDragedByPlayerRaisesTheEventWithTheStoredValue()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));

        a.IsDragedByPlayer = true;
        // Repeats the same value on purpose: the setter raises the event for it too, so listeners
        // must cope with two equal values in a row.
        a.IsDragedByPlayer = true;
        a.IsDragedByPlayer = false;

        Assert.Equal(new[] { "dragged A: True", "dragged A: True", "dragged A: False" }, f.Timeline);
    }

    [Fact]
    public void WithoutSubscribersTheFlagIsStillStored()
    {
        var o = f.Scene.CreateObject("Lonely");
        // Built by hand instead of with the fixture's AddObject, whose objects report their events
        // to the timeline, so that nobody listens here.
        var drag = o.AddComponent<DragObject>().Set("rigidbody", o.AddComponent<Rigidbody>());

        drag.IsDragedByPlayer = true;

        Assert.True(drag.IsDragedByPlayer);
    }

    [Fact]
    public void SetPropertiesSetsTheKinematicFlagAndSwitchesTheOwnCollider()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        // One frame has to run before the collider reference and SetProperties are tested.
        f.Run(1);
        Assert.Same(a.SceneObject.GetComponent<Collider>(), a.Collider);

        // The first argument goes to the body's kinematic flag, the second to the collider's
        // enabled flag.
        a.SetProperties(false, false);
        Assert.False(a.rigidbody.IsKinematic);
        Assert.False(a.Collider!.Enabled);

        a.SetProperties(true, true);
        Assert.True(a.rigidbody.IsKinematic);
        Assert.True(a.Collider.Enabled);
    }

    [Fact]
    public void AnObjectWhoseColliderIsOnAChildOnlyChangesItsBody()
    {
        var o = f.Scene.CreateObject("Parent");
        var body = o.AddComponent<Rigidbody>();
        // Starts non-kinematic so that the later check proves a change; without gravity the body
        // stays put during the frame that runs.
        body.IsKinematic = false;
        body.UseGravity = false;
        var child = f.Scene.CreateObject("Child", o.Transform);
        var childCollider = child.AddComponent<BoxCollider>();
        var drag = o.AddComponent<DragObject>().Set("rigidbody", body);
        f.Run(1);

        // Asks for the collider to be switched off, which would show on the child if the object
        // reached down to it. With no collider of its own, the call must still set the body and
        // not throw.
        drag.SetProperties(true, false);

        Assert.Null(drag.Collider);
        Assert.True(body.IsKinematic);
        Assert.True(childCollider.Enabled);
    }

    [Theory]
    [InlineData(typeof(DragObject), "objectDragPlane", DragPlane.Fill)]
    [InlineData(typeof(DragObject), "dragControlType", ControlType.DragAndTap)]
    [InlineData(typeof(DragMovement), "selectedYPosition", 1f)]
    [InlineData(typeof(DragMovement), "tapTime", 0.8f)]
    [InlineData(typeof(DragMovement), "dragWaitTime", 1f)]
    [InlineData(typeof(DragMovement), "dragWaitMoveDiffLimit", 0.1f)]
    [InlineData(typeof(DragInstrument), "raycastDistance", 10f)]
    [InlineData(typeof(DragInstrument), "coroutineFreq", 0.1f)]
    [InlineData(typeof(MoveDragObjectTapAction), "yHeight", 1f)]
    [InlineData(typeof(MoveDragObjectTapAction), "animationTime", 0f)]
    [InlineData(typeof(TurnDragObjectTapAction), "animationTime", 0f)]
    public void LevelDataFieldsStartWithTheirDefaults(Type type, string field, object expected)
    {
        var component = f.Scene.CreateObject("Holder").AddComponent(type);
        // Fields are looked up by name, so renaming one breaks this test as well as code that sets
        // it by that name, as the tests do with "rigidbody".
        Assert.Equal(expected, component.Get(field));
        Assert.True(LevelFields.IsLevelData(type, field));
    }

    [Fact]
    public void FlagsStartOpenAndAreNotLevelData()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        Assert.True(a.CanBeDragedOrTaped);
        Assert.True(a.CanBeTaped);
        Assert.False(a.IsDragedByPlayer);
        // These names hold state of a running game. If one counted as level data, a level file
        // could start an object in the middle of a drag or with a closed flag.
        foreach (var runtime in new[] { "canBeDragedOrTaped", "canBeTaped", "collider", "isDragedByPlayer" })
            Assert.False(LevelFields.IsLevelData(typeof(DragObject), runtime), runtime);
    }
}
