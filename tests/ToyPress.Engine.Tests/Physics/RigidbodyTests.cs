/*
 * Runs small scenes of balls and boxes through the physics and checks where the bodies end up. A
 * test builds its scene with the fixture's helpers, advances it by a number of frames with Run,
 * and compares transforms and velocities with the expected resting places. Several tests change a
 * body between runs, by switching IsKinematic or writing its transform, and the following frames
 * must take that up. The pile test instead compares two whole runs for exact equality.
 */
using System.Numerics;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

public sealed class RigidbodyTests : PhysicsFixture
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.12f)]
    [InlineData(0.15f)]
    public void SphereFallsOntoStaticBoxAndRests(float radius)
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0.3f, 1.5f, -0.2f), radius);
        Run(30);
        Assert.True(ball.Transform.Position.Y < 1.4f, "the ball falls");
        Run(150);
        var p = ball.Transform.Position;
        // Grains rest on the surface, not sunk into it (physics runs at ten times the world's scale).
        Assert.InRange(p.Y, radius - 0.003f, radius + 0.005f);
        Assert.InRange(p.X, 0.29f, 0.31f);
        Assert.InRange(p.Z, -0.21f, -0.19f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"at rest, velocity {ball.Velocity}");
    }

    [Fact]
    public void BodySwitchedToKinematicInMidAirStopsAndStays()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        Run(20);
        // The height is read just before the switch, so any further fall or leftover speed in the
        // next sixty frames shows up against it.
        float y = ball.Transform.Position.Y;
        Assert.True(y < 2.95f && y > 1f);
        ball.IsKinematic = true;
        Run(60);
        Assert.Equal(y, ball.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        Run(60);
        Assert.True(ball.Transform.Position.Y < 0.2f, "dynamic again, it falls");
    }

    [Fact]
    public void SettledGrainsReleasedToPhysicsStayOnWhatTheyRestOn()
    {
        Floor();
        // Grains placed kinematic in a touching stack, then handed to physics (a pressed shape thawing).
        var grains = Enumerable.Range(0, 3).Select(i => Ball($"G{i}", new Vector3(0, 0.12f + i * 0.24f, 0), kinematic: true)).ToList();
        // Still kinematic, the grains hold their places at 0.12, 0.36 and 0.60, one diameter
        // apart. A release that pushed them apart or let them sink would break the 0.01 tolerance
        // below.
        Run(30);
        foreach (var g in grains) g.IsKinematic = false;
        Run(60);
        for (int i = 0; i < grains.Count; i++)
            Assert.InRange(grains[i].Transform.Position.Y, 0.12f + i * 0.24f - 0.01f, 0.12f + i * 0.24f + 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBoxPushesRestingSphere(bool byMovePosition)
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 0.12f, 0));
        var pusher = Box("Pusher", new Vector3(-1, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = pusher.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Run(60);
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f);

        // Seventy-five steps of 0.02 carry the pusher from -1 to 0.5. Its leading face starts at
        // -0.75 and the ball's near side at -0.12, so they meet at about step 32.
        for (int i = 1; i <= 75; i++)
        {
            var target = new Vector3(-1 + i * 0.02f, 0.25f, 0);
            if (byMovePosition) body.MovePosition(target);
            else pusher.Transform.Position = target;
            Run(1);
        }
        Run(5);
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        float gap = ball.Transform.Position.X - pusher.Transform.Position.X;
        // Touching means half the pusher's width plus the ball's radius, 0.37 between centres;
        // 0.02 of overlap is tolerated.
        Assert.True(gap >= 0.25f + 0.12f - 0.02f, $"the ball is pushed ahead, gap {gap}");
        Assert.Equal(0.25f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void DynamicBodyPlacedByItsTransformMovesThere()
    {
        Floor();
        var ball = Ball("Ball", new Vector3(0, 0.12f, 0));
        Run(60);
        ball.Transform.Position = new Vector3(2, 1, 0);
        Run(1);
        Assert.Equal(2f, ball.Transform.Position.X, 3);
        // One frame of gravity has already acted from the new place, so the ball is slightly below
        // 1 and not exactly on it.
        Assert.True(ball.Transform.Position.Y is < 1f and > 0.9f);
        Run(120);
        Assert.Equal(0.12f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void ColliderOnChildBelongsToTheParentsBody()
    {
        Floor();
        var root = Scene.CreateObject("Body");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = Scene.CreateObject("Foot", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        // The Rigidbody sits on the parent, so the collider has to find it up the hierarchy. With
        // a half height of 0.25 the foot stops with its centre at 0.25, which leaves the root at
        // 1.25.
        child.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Run(180);
        // The body rests on its child's box: the root stays one unit above the box's centre.
        Assert.Equal(1.25f, root.Transform.Position.Y, 2);
        Assert.Equal(0.25f, child.Transform.Position.Y, 2);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Null(Floor().AttachedRigidbody);
    }

    [Fact]
    public void GravityCanBeSwitchedOff()
    {
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 0, 0);
        // Sixty frames make about one second, so a speed of 1 covers about one unit.
        Run(60);
        Assert.Equal(2f, ball.Transform.Position.Y, 3);
        Assert.InRange(ball.Transform.Position.X, 0.95f, 1.01f);
    }

    [Fact]
    public void TwoIdenticalRunsGiveIdenticalPositions()
    {
        // The positions are compared without tolerance, since the smallest drift would grow in a
        // pile. The other seed shows that the result does depend on the input.
        var first = SimulatePile(seed: 7);
        var second = SimulatePile(seed: 7);
        Assert.Equal(first, second);
        Assert.NotEqual(first, SimulatePile(seed: 8));
    }

    private static Vector3[] SimulatePile(int seed)
    {
        var run = new PileRun();
        return run.Simulate(seed);
    }

    private sealed class PileRun : PhysicsFixture
    {
        public Vector3[] Simulate(int seed)
        {
            Floor();
            // The inner faces of the walls stand at 1 on each side and the balls appear within 0.8
            // of the centre, so they start inside the pen.
            Box("Wall-X", new Vector3(-1.1f, 0.5f, 0), new Vector3(0.2f, 1, 2));
            Box("Wall+X", new Vector3(1.1f, 0.5f, 0), new Vector3(0.2f, 1, 2));
            Box("Wall-Z", new Vector3(0, 0.5f, -1.1f), new Vector3(2, 1, 0.2f));
            Box("Wall+Z", new Vector3(0, 0.5f, 1.1f), new Vector3(2, 1, 0.2f));
            var random = new Random(seed);
            var balls = new List<Rigidbody>();
            for (int frame = 0; frame < 150; frame++)
            {
                // Four balls a frame for 50 frames make 200. One seeded generator draws x, y and z
                // in turn, so the seed fixes every starting place.
                if (frame < 50)
                    for (int k = 0; k < 4; k++)
                        balls.Add(Ball($"P{balls.Count}", new Vector3(random.NextSingle() * 1.6f - 0.8f, 0.6f + random.NextSingle() * 0.4f, random.NextSingle() * 1.6f - 0.8f)));
                // Freezing every third ball, 67 of the 200, brings the switch to kinematic inside
                // a pile under the same check.
                if (frame == 100)
                    for (int k = 0; k < balls.Count; k += 3) balls[k].IsKinematic = true;
                Run(1);
            }
            // Positions come in the order of making, so two runs are compared ball by ball.
            return balls.Select(b => b.Transform.Position).ToArray();
        }
    }
}
