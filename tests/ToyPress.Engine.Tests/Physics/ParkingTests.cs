using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using PhysicsQueries = ToyPress.Engine.Physics.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>
/// Library bodies are made ahead for copies waiting to be taken into play, and parked rather than removed when their
/// object leaves: a parked body is out of the simulation, and one taken back plays as a fresh one.
/// </summary>
public sealed class ParkingTests : PhysicsFixture
{
    public enum Origin
    {
        /// <summary>Made ahead with a copy prepared while the level starts.</summary>
        Prepared,
        /// <summary>Its object went inactive.</summary>
        Deactivated,
        /// <summary>Its object was destroyed.</summary>
        Destroyed,
    }

    private const int Ghost = 9;

    // A grain taken from the parked bodies, and a fresh one beside it made in the same step.
    private (Rigidbody Fresh, Rigidbody Taken) FreshAndTaken(Origin origin, Vector3 at)
    {
        var world = PhysicsWorld.Of(Scene);
        Rigidbody taken;
        if (origin == Origin.Prepared)
        {
            var level = LevelReader.Parse("""
            { "templates": { "grain": { "components": [ { "type": "SphereCollider", "radius": 0.12 }, { "type": "Rigidbody" } ] } } }
            """, "grain.json").Build(Scene);
            var copies = new PreparedCopies<Rigidbody>(level.Template("grain").Root.GetComponent<Rigidbody>()!, 1, Scene);
            // Made ahead at the end of the frame, it waits through the next step touching its neighbours, then parks.
            Run(2);
            Assert.Equal(1, world.ParkedCount);
            taken = copies.Take(at, Quaternion.Identity);
        }
        else
        {
            var leaver = Ball("Leaver", new Vector3(8, 3, 0));
            Run(30);
            if (origin == Origin.Deactivated) leaver.SceneObject.SetActive(false);
            else leaver.SceneObject.Destroy();
            Run(2);
            Assert.Equal(1, world.ParkedCount);
            taken = Ball("Taken", at);
        }
        var fresh = Ball("Fresh", at - new Vector3(3, 0, 0));
        Run(1);
        Assert.Equal(0, world.ParkedCount);
        return (fresh, taken);
    }

    [Theory]
    [InlineData(Origin.Prepared)]
    [InlineData(Origin.Deactivated)]
    [InlineData(Origin.Destroyed)]
    public void A_body_taken_from_the_parked_ones_falls_rests_touches_and_triggers_as_a_fresh_one(Origin origin)
    {
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(10, 0.4f, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var (fresh, taken) = FreshAndTaken(origin, new Vector3(1.5f, 3, 0));
        var freshLog = fresh.SceneObject.AddComponent<ContactRecorder>();
        var takenLog = taken.SceneObject.AddComponent<ContactRecorder>();

        Run(12);
        Assert.True(taken.Velocity.Y < -1f, "falls");
        Assert.Equal(fresh.Velocity, taken.Velocity);
        Assert.Equal(fresh.Transform.Position.Y, taken.Transform.Position.Y);
        Run(150);
        Assert.Equal(0.12f, taken.Transform.Position.Y, 2);
        Assert.Equal(fresh.Transform.Position.Y, taken.Transform.Position.Y, 4);
        Assert.Equal(fresh.Transform.Position.X + 3, taken.Transform.Position.X, 2);
        Assert.Single(freshLog.Collisions);
        Assert.Single(takenLog.Collisions);
        Assert.Contains(taken.GetComponent<Collider>()!, zoneLog.Triggers);
        Assert.Contains(fresh.GetComponent<Collider>()!, zoneLog.Triggers);
        // The layers hold for it too: on a layer that passes through the floor, it falls.
        Layers.IgnoreLayerCollision(Ghost, 0);
        foreach (var rb in new[] { fresh, taken })
        {
            rb.SceneObject.Layer = Ghost;
            rb.WakeUp();
        }
        Run(60);
        Assert.True(taken.Transform.Position.Y < -1f, "falls through");
        Assert.Equal(fresh.Transform.Position.Y, taken.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_parked_body_is_met_by_no_query_and_holds_nothing_up()
    {
        Floor();
        var under = Ball("Under", new Vector3(0, 0.12f, 0), kinematic: true);
        var above = Ball("Above", new Vector3(0, 0.36f, 0));
        Run(60);
        Assert.Equal(0.36f, above.Transform.Position.Y, 2);
        Assert.True(above.IsSleeping);

        under.SceneObject.SetActive(false);
        Run(2);
        Assert.Equal(1, PhysicsWorld.Of(Scene).ParkedCount);
        Assert.False(PhysicsQueries.Raycast(new Vector3(-1, 0.12f, 0), Vector3.UnitX, 2f));
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(0, 0.12f, 0), 0.05f));
        above.WakeUp();
        Run(60);
        Assert.Equal(0.12f, above.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_keeps_its_shape_and_is_met_where_it_now_is()
    {
        var root = Ball("Body", new Vector3(0, 1, 0), kinematic: true);
        var arm = Scene.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        Run(1);
        var shape = Assert.Single(box.Shapes);
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(1, 1, 0), 0.05f));

        arm.Transform.LocalPosition = new Vector3(0, 0, -1);
        Run(1);
        Assert.Same(shape, Assert.Single(box.Shapes));
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(1, 1, 0), 0.05f));
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(0, 1, -1), 0.05f));
    }
}
