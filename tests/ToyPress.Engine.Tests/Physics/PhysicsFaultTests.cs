/*
 * Feeds the physics world an oversized collider, a velocity that is not a number and a scale that
 * is not a number, and checks how each is contained. The faulty object must go inactive with a
 * single error message, while an ordinary ball in the same scene still falls and lands. Messages
 * are read from the static Diagnostics log, which the constructor clears before each case. Two of
 * the tests run both with and without a Rigidbody, so static and moving colliders are covered.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>What the physics library cannot take is reported once and taken out of play; the rest simulates on.</summary>
public sealed class PhysicsFaultTests : PhysicsFixture
{
    public PhysicsFaultTests() => Diagnostics.Clear();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_scaled_beyond_the_world_is_reported_once_and_taken_out_of_play(bool onARigidbody)
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        // Each scale is a sane number; through the hierarchy they multiply to 10^12.
        var outer = Scene.CreateObject("Outer");
        outer.Transform.LocalScale = new Vector3(10_000, 1, 1);
        var inner = Scene.CreateObject("Inner", outer.Transform);
        inner.Transform.LocalScale = new Vector3(10_000, 1, 1);
        var huge = Scene.CreateObject("Huge", inner.Transform);
        // Sets the world position after the parents are scaled, which keeps the object's centre
        // above the floor whatever the hierarchy does.
        huge.Transform.Position = new Vector3(0, 5, 0);
        huge.AddComponent<BoxCollider>().Size = new Vector3(10_000, 1, 1);
        if (onARigidbody) huge.AddComponent<Rigidbody>();

        Run(60);

        // Single fails on a second match as well, so a fault reported again on each of the 60
        // frames would be caught.
        var error = Assert.Single(Diagnostics.Messages, m => m.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal("error: physics: BoxCollider of \"Huge\" is 1E+12 units across, more than the physics world's 1E+06; Huge is taken out of play", error);
        Assert.False(huge.ActiveSelf);
        // The ball should rest at its radius, 0.12; the range shows that it both fell and was held
        // up by the floor.
        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
        Assert.False(PhysicsWorld.Of(Scene).Halted);
    }

    [Fact]
    public void A_body_whose_state_is_no_longer_finite_leaves_the_others_simulating()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        var broken = Ball("Broken", new Vector3(3, 2, 0));
        // One good step first, so the body is already being simulated when its velocity turns bad.
        Run(1);
        broken.Velocity = new Vector3(float.NaN, 0, 0);

        Run(60);

        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
        Assert.Equal("error: physics: the body of \"Broken\" left the physics world; Broken is taken out of play",
            Assert.Single(Diagnostics.Messages, m => m.StartsWith("error:", StringComparison.Ordinal)));
        Assert.False(broken.SceneObject.ActiveSelf);
        // The broken state must not have been written back to the transform, where NaN would
        // spread to whatever reads it.
        Assert.True(float.IsFinite(broken.Transform.Position.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_the_library_refuses_takes_only_its_own_object_out_of_play(bool onARigidbody)
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        // Game code can compute a scale that is no number; the library refuses a shape of that size.
        var flat = Box("Flat", new Vector3(3, 1, 0), new Vector3(1, 1, 1));
        flat.SceneObject.Transform.LocalScale = new Vector3(1, float.NaN, 1);
        if (onARigidbody) flat.SceneObject.AddComponent<Rigidbody>();

        Run(60);

        var error = Assert.Single(Diagnostics.Messages, m => m.StartsWith("error:", StringComparison.Ordinal));
        // The text in the brackets is left unchecked; only the wording around it is fixed here.
        Assert.StartsWith("error: physics: \"Flat\" cannot be simulated (", error);
        Assert.EndsWith("); Flat is taken out of play", error);
        Assert.False(flat.SceneObject.ActiveSelf);
        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
        // One refused shape must not stop the world as a whole.
        Assert.False(PhysicsWorld.Of(Scene).Halted);
    }
}
