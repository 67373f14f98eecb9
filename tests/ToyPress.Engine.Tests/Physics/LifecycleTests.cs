/*
 * Changes colliders, bodies and whole levels between frames and checks that the simulation
 * follows. A test builds a small scene with the fixture's helpers, runs it until things settle or
 * move, changes a component, transform or scene object, then runs on and compares positions or
 * asks a physics query. Expected resting heights come from the geometry: a ball's centre rests one
 * radius above the surface under it. Changes are made between calls to Run, so the frames that
 * follow have to pick them up.
 */
using System.Numerics;
using ToyPress.Engine.Physics;
using PhysicsQueries = ToyPress.Engine.Physics.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>Colliders and bodies changing at run time: sizes, flags, bodies added and removed, level changes.</summary>
public sealed class LifecycleTests : PhysicsFixture
{
    [Fact]
    public void ResizingAColliderRebuildsIt()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 0.12f, 0));
        Run(30);
        ball.GetComponent<SphereCollider>()!.Radius = 0.3f;
        Run(90);
        // The ball was resting at 0.12; the larger sphere has to be pushed up until its centre is
        // one new radius above the floor.
        Assert.Equal(0.3f, ball.Transform.Position.Y, 2);
        ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Run(90);
        // The world radius is 0.3 * 0.5 = 0.15, so a change of scale alone must rebuild the shape
        // as well.
        Assert.Equal(0.15f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void TurningASolidIntoATriggerLetsWhatRestsOnItFall()
    {
        var shelf = Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        // The shelf's top is at 1 + 0.2 / 2 = 1.1, and the radius of 0.12 puts the resting centre
        // at 1.22.
        var ball = Ball("Ball", new Vector3(0, 1.22f, 0));
        Run(60);
        Assert.Equal(1.22f, ball.Transform.Position.Y, 2);
        shelf.IsTrigger = true;
        Run(30);
        Assert.True(ball.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void AddingARigidBodyTakesOverTheStaticColliderAndRemovingItLeavesItStatic()
    {
        Floor();
        var sphere = Sphere("Stone", new Vector3(0, 1, 0), 0.2f);
        Run(30);
        Assert.Equal(1f, sphere.Transform.Position.Y, 4);
        Assert.Null(sphere.AttachedRigidbody);
        var rb = sphere.SceneObject.AddComponent<Rigidbody>();
        Run(90);
        Assert.Equal(0.2f, sphere.Transform.Position.Y, 2);
        Assert.Same(rb, sphere.AttachedRigidbody);

        // The object is lifted while it still has its body. Staying at 2 for a second afterwards
        // shows that the collider went back to being static.
        sphere.Transform.Position = new Vector3(0, 2, 0);
        rb.DestroyComponent();
        Run(60);
        Assert.Equal(2f, sphere.Transform.Position.Y, 4);
        // The query shows that the static shape stands at the new position, not just the
        // transform.
        Assert.True(PhysicsQueries.CheckSphere(new Vector3(0, 2, 0), 0.05f));
    }

    [Fact]
    public void BodyWithoutEnabledCollidersStillMovesAndTakesThemBack()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 0.12f, 0));
        Run(30);
        var collider = ball.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        Run(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, "nothing holds it up");
        // Made kinematic before the collider returns, the body can be put back above the floor and
        // must hold at 1 until it is released.
        ball.IsKinematic = true;
        ball.Transform.Position = new Vector3(0, 1, 0);
        collider.Enabled = true;
        Run(10);
        Assert.Equal(1f, ball.Transform.Position.Y, 4);
        ball.IsKinematic = false;
        Run(120);
        Assert.Equal(0.12f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void KinematicMoveRotationTurnsTheBodyAndItsTransform()
    {
        var paddle = Box("Paddle", Vector3.Zero, new Vector3(2, 0.2f, 0.2f));
        var rb = paddle.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        rb.MoveRotation(target);
        rb.MovePosition(new Vector3(0, 0, 1));
        Run(1);
        // q and -q are the same rotation, so the absolute value of the dot product is compared
        // with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, paddle.Transform.Rotation)) > 0.99999f);
        Assert.Equal(new Vector3(0, 0, 1), paddle.Transform.Position);
        // Turned a quarter: the paddle now lies along Z.
        Assert.True(PhysicsQueries.CheckBox(new Vector3(0, 0, 1.9f), new Vector3(0.05f), Quaternion.Identity));
        // Before the turn the paddle reached x = 1; now it is only 0.1 to each side of the centre
        // in X, so 0.9 is empty.
        Assert.False(PhysicsQueries.CheckBox(new Vector3(0.9f, 0, 1), new Vector3(0.05f), Quaternion.Identity));
    }

    [Fact]
    public void MovePositionPlacesADynamicBody()
    {
        var ball = Ball("Ball", new Vector3(0, 5, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 1);
        ball.MovePosition(new Vector3(3, 5, 0));
        Run(1);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        // The step's own motion is added to the placement: 1 unit per second for 1/60 s. The move
        // itself must not show up as velocity.
        Assert.Equal(1f / 60, ball.Transform.Position.Z, 3);
        Assert.Equal(new Vector3(0, 0, 1), ball.Velocity);
    }

    [Fact]
    public void ClearForgetsTheLevelAndTheNextOneWorks()
    {
        Floor();
        Ball("Ball", new Vector3(0, 1, 0));
        Run(10);
        Scene.Clear();
        // No frame runs between Clear and these checks, so the old shapes and bodies must be gone
        // at once.
        Assert.False(PhysicsQueries.CheckBox(Vector3.Zero, new Vector3(5), Quaternion.Identity, LayerMask.All));
        Assert.Equal(0, PhysicsWorld.Of(Scene).BodyCount);
        Floor();
        var ball = Ball("Ball", new Vector3(0, 1, 0));
        Run(120);
        Assert.Equal(0.12f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void PooledParticleComesBackAtRestWhereItIsPlaced()
    {
        Floor();
        var ball = Ball("Grain", new Vector3(0, 2, 0));
        Run(20);
        Assert.True(ball.Velocity.Y < -1f);
        ball.SceneObject.SetActive(false);
        ball.Transform.Position = new Vector3(1, 3, 0);
        Run(5);
        Assert.Equal(3f, ball.Transform.Position.Y, 4);
        ball.SceneObject.SetActive(true);
        Run(1);
        // Speed kept from before, over 1 unit per second, would drop it by more than 1/60 = 0.017
        // in this step, to below 2.99.
        Assert.True(ball.Transform.Position.Y > 2.99f, "starts again from rest");
        Run(120);
        Assert.Equal(0.12f, ball.Transform.Position.Y, 2);
        Assert.Equal(1f, ball.Transform.Position.X, 2);
    }
    [Fact]
    public void ABodyJoiningOnTheRecordOfOneThatLeftMovesAsAFreshOne()
    {
        // A kinematic body leaves while it travels; a step later two grains join, the first on its record.
        var mover = Ball("Mover", new Vector3(0, 1, 0), kinematic: true);
        for (int i = 0; i < 5; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            Run(1);
        }
        // Kept so that the end of the test can prove the record really was used again; without
        // that, the comparison with the fresh ball would show nothing.
        var record = mover.Body;
        // Moved once more with no frame before it is switched off, so the body leaves with a move
        // still pending.
        mover.Transform.Position += new Vector3(0.1f, 0, 0);
        mover.SceneObject.SetActive(false);
        Run(2);
        var reused = Ball("Reused", new Vector3(5, 3, 0));
        var fresh = Ball("Fresh", new Vector3(-5, 3, 0));
        Run(20);
        Assert.Same(record, reused.Body);
        Assert.True(reused.Transform.Position.Y < 2.5f, "falls");
        // Compared exactly, without a tolerance: any leftover motion from the earlier owner would
        // make the two falls differ.
        Assert.Equal(fresh.Transform.Position.Y, reused.Transform.Position.Y);
        Assert.Equal(5f, reused.Transform.Position.X);
        Assert.Equal(fresh.Transform.Rotation, reused.Transform.Rotation);
    }
}
