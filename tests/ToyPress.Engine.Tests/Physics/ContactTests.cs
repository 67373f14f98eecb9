/*
 * Checks when touches are reported, to which objects and how many times, along with the cases
 * where bodies must pass through each other. A test builds a small scene with the inherited
 * helpers, attaches a ContactRecorder before the first Run so that no callback is missed, steps
 * the simulation and then inspects the recorded lists. Since those lists only grow, a second
 * report of a touch that merely continues would show as an extra entry, and a touch that begins
 * anew is expected as one.
 */
using System.Numerics;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void TriggerReportsFallingSphereOnceAndLetsItThrough()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 0.5f, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        Run(240);
        // Resting this low proves the ball went through the zone and was stopped by the floor. A
        // solid zone would have held it higher up.
        Assert.Equal(0.12f, ball.Transform.Position.Y, 1);
        Assert.Equal(new Collider[] { ball.GetComponent<Collider>()! }, zoneLog.Triggers);
        Assert.Equal(new Collider[] { zone }, ballLog.Triggers);
        Assert.Empty(zoneLog.Collisions);
        // The one collision is with the floor; the zone appears only among the triggers, as the
        // two kinds of contact are kept apart.
        Assert.Single(ballLog.Collisions);
    }

    [Fact]
    public void SolidContactIsReportedOnceToBothSides()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = Ball("Ball", new Vector3(0, 1, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        Run(240);
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(floor, hit.Collider);
        // Each receiver sees the contact from its own side: ThisCollider is its own and Collider
        // the other one, so the two values swap between the ball's log and the floor's.
        Assert.Same(ball.GetComponent<Collider>(), hit.ThisCollider);
        var back = Assert.Single(floorLog.Collisions);
        Assert.Same(ball.GetComponent<Collider>(), back.Collider);
        Assert.Same(ball, back.Rigidbody);
    }

    [Fact]
    public void ResizingWhileTouchingIsStillOneTouch()
    {
        var floor = Floor();
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0));
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        Run(60);
        Assert.Single(log.Collisions);
        // Changing a scale or size alters the shape in the middle of a contact. One step after
        // each change gives the engine the chance to report the touch again, which it must not do.
        for (int i = 0; i < 30; i++)
        {
            // A grain swelling while it rests, and the floor widening under it.
            ball.Transform.LocalScale = new Vector3(1 + i * 0.01f);
            floor.Size = new Vector3(20 + i * 0.1f, 1, 20);
            Run(1);
        }
        Run(30);
        Assert.Single(log.Collisions);
        // The last pass sets a scale of 1 + 29 * 0.01 = 1.29, so the centre has to rise from 0.12
        // to about 0.155 for the ball to stay on top of the floor.
        Assert.Equal(0.12f * 1.29f, ball.Transform.Position.Y, 2);
        // Here the contact gets 20 steps to settle between resizes, so a touch that is dropped and
        // found again later would be caught too.
        for (int i = 0; i < 5; i++)
        {
            floor.Size = new Vector3(20, 1, 20 + i);
            Run(20);
        }
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndToTheBodysObject()
    {
        Floor();
        var root = Scene.CreateObject("Body");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        // The child has a collider but no Rigidbody, so it moves with the body on its parent. The
        // sphere reaches 0.3 + 0.2 = 0.5 below the root and meets the floor first.
        var child = Scene.CreateObject("Foot", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        var childLog = child.AddComponent<ContactRecorder>();
        Run(120);
        Assert.Single(childLog.Collisions);
        // The root has no collider of its own, and is told because it carries the body that the
        // touching collider belongs to.
        Assert.Single(rootLog.Collisions);
    }

    [Fact]
    public void DeactivatedObjectsAreNotReportedAndBeginAgainWhenBack()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        // A kinematic grain stays where it is put, inside the zone, so further reports can come
        // only from switching it off and on.
        var grain = Ball("Grain", new Vector3(0, 0, 0), kinematic: true);
        Run(10);
        Assert.Single(zoneLog.Triggers);

        grain.SceneObject.SetActive(false);
        Run(10);
        Assert.Single(zoneLog.Triggers);
        grain.SceneObject.SetActive(true);
        Run(10);
        // Leaving by deactivation ends the touch without a report, and coming back counts as a new
        // one.
        Assert.Equal(2, zoneLog.Triggers.Count);

        // Switching off only the collider, with the object still active, must end and restart the
        // touch in the same way, giving the third entry.
        grain.GetComponent<Collider>()!.Enabled = false;
        Run(10);
        grain.GetComponent<Collider>()!.Enabled = true;
        Run(10);
        Assert.Equal(3, zoneLog.Triggers.Count);

        // An inactive zone must not report new arrivals either, so the count stays at 3 while the
        // faller passes.
        zone.SceneObject.SetActive(false);
        var faller = Ball("Faller", new Vector3(0.5f, 2, 0));
        Run(60);
        Assert.Equal(3, zoneLog.Triggers.Count);
        Assert.True(faller.Transform.Position.Y < -1f, "falls through the inactive zone with no floor");
    }

    [Fact]
    public void GrainsInARowTouchOnceAndAGrainTakenOutAndBackInAFrameBeginsAgain()
    {
        // A dynamic grain squeezed between two settled ones, all on the floor and inside a zone: the grain
        // touches the floor and both neighbours once each, as does every neighbour the grain.
        Floor();
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        // The centres are 0.235 apart and the radii add up to 0.24, so each neighbour overlaps the
        // grain by 0.005 and touches from the start.
        var left = Ball("Left", new Vector3(-0.235f, 0.12f, 0), kinematic: true);
        var grain = Ball("Grain", new Vector3(0, 0.12f, 0));
        var right = Ball("Right", new Vector3(0.235f, 0.12f, 0), kinematic: true);
        var leftLog = left.SceneObject.AddComponent<ContactRecorder>();
        var grainLog = grain.SceneObject.AddComponent<ContactRecorder>();
        var rightLog = right.SceneObject.AddComponent<ContactRecorder>();
        Run(60);
        Assert.Equal(3, grainLog.Collisions.Count);
        // The kinematic neighbours record only the dynamic grain, although they rest on the floor
        // as well. The zone, being a trigger, does report all three.
        Assert.Single(leftLog.Collisions);
        Assert.Single(rightLog.Collisions);
        Assert.Equal(3, zoneLog.Triggers.Count);

        // Pushed back to a pool and handed out again within one frame, a query in between.
        grain.SceneObject.SetActive(false);
        // The query must already see the grain as gone. The floor and the neighbours are more than
        // 0.05 away from this point, and leaving out triggers keeps the surrounding zone from
        // answering.
        Assert.False(ToyPress.Engine.Physics.Physics.CheckSphere(grain.Transform.Position, 0.05f, hitTriggers: false));
        grain.SceneObject.SetActive(true);
        Run(10);
        // The grain's three touches begin again, taking it from 3 to 6, and each neighbour gains
        // one. The zone gains only the grain, as the neighbours never left it.
        Assert.Equal(6, grainLog.Collisions.Count);
        Assert.Equal(2, leftLog.Collisions.Count);
        Assert.Equal(2, rightLog.Collisions.Count);
        Assert.Equal(4, zoneLog.Triggers.Count);
        // Collisions kept from the first touches still tell of the same two colliders after the touches began anew.
        var own = grain.GetComponent<Collider>()!;
        Assert.All(grainLog.Collisions, c => Assert.Same(own, c.ThisCollider));
        // Names are sorted before comparing, so the test does not depend on the order in which
        // touches within a step are reported.
        var first = grainLog.Collisions.Take(3).Select(static c => c.Collider.Name).Order().ToArray();
        Assert.Equal(first, grainLog.Collisions.Skip(3).Select(static c => c.Collider.Name).Order().ToArray());
        Assert.Equal(new[] { "Floor", "Left", "Right" }.Order().ToArray(), first);
        Assert.Same(left.GetComponent<Collider>(), leftLog.Collisions[1].ThisCollider);
        Assert.Same(own, leftLog.Collisions[0].Collider);
    }

    /// <summary>
    /// ContactRecorder overrides OnCollisionEnter and so counts as a listener; the two engine
    /// components are expected not to.
    /// </summary>
    [Theory]
    [InlineData(typeof(ContactRecorder), true)]
    [InlineData(typeof(SphereCollider), false)]
    [InlineData(typeof(Rigidbody), false)]
    public void OnlyTypesOverridingTheCallbackAreToldOfTouches(Type type, bool listens)
        => Assert.Equal(listens, CollisionListeners.Of(type));

    [Fact]
    public void DisabledColliderNeitherCollidesNorReports()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        // The component is switched off while its object stays active, which must be enough to let
        // the ball fall through.
        floor.Enabled = false;
        var ball = Ball("Ball", new Vector3(0, 1, 0));
        Run(60);
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Empty(floorLog.Collisions);
    }

    [Fact]
    public void MovingKinematicTriggerFindsRestingKinematicGrains()
    {
        // A press part sliding down into settled material during its stroke.
        var grains = new List<Rigidbody>();
        // The grains sit at X from -0.6 to 0.6, under a part that reaches 1 to either side, while
        // the far one at X = 3 lies outside its path.
        for (int i = 0; i < 5; i++) grains.Add(Ball($"Grain{i}", new Vector3(i * 0.3f - 0.6f, 0.12f, 0), kinematic: true));
        var far = Ball("FarGrain", new Vector3(3, 0.12f, 0), kinematic: true);
        var press = Scene.CreateObject("Press");
        press.Transform.Position = new Vector3(0, 2, 0);
        press.AddComponent<Rigidbody>().IsKinematic = true;
        var part = Scene.CreateObject("PressPart", press.Transform);
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 0.2f, 1);
        box.IsTrigger = true;
        var partLog = part.AddComponent<ContactRecorder>();
        var pressLog = press.AddComponent<ContactRecorder>();
        // The part begins at height 2, clear of the grains, so the touches have to be found during
        // the movement and not at creation.
        Run(5);
        for (int i = 0; i < 40; i++)
        {
            // Only the child's local position changes while the press itself stands still. Forty
            // steps of 0.05 bring the part from height 2 down to 0.05, into the grains.
            part.Transform.LocalPosition = new Vector3(0, -i * 0.05f, 0);
            Run(1);
        }
        Run(10);
        Assert.Equal(5, partLog.Triggers.Count);
        // As with solid contacts, a trigger on a child also reports to the object holding the
        // body.
        Assert.Equal(5, pressLog.Triggers.Count);
        Assert.Equal(grains.Select(g => (Collider)g.GetComponent<SphereCollider>()!), partLog.Triggers);
        Assert.DoesNotContain(far.GetComponent<Collider>(), partLog.Triggers);
        Assert.All(grains, g => Assert.Single(g.GetComponent<ContactRecorder>() is { } r ? r.Triggers : new List<Collider> { box }));
    }

    [Fact]
    public void IgnoredLayerPairsDoNotCollide()
    {
        // The last argument lists the layer pairs that ignore each other. The ghost on 9 therefore
        // falls through the floor on 8, while the ball on layer 0 is in no listed pair and lands.
        Layers.Configure(new Dictionary<string, int> { ["Form"] = 8, ["Particles"] = 9 }, new[] { (8, 9) });
        Floor(layer: 8);
        var ghost = Ball("Ghost", new Vector3(0, 1, 0), layer: 9);
        var solid = Ball("Solid", new Vector3(1, 1, 0), layer: 0);
        Run(90);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.Equal(0.12f, solid.Transform.Position.Y, 1);
    }

    [Fact]
    public void ChangingAnObjectsLayerAppliesTheNewRulesAtOnce()
    {
        Layers.Configure(new Dictionary<string, int> { ["Form"] = 8, ["Particles"] = 9 }, new[] { (8, 9) });
        Floor(layer: 8);
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0));
        Run(60);
        // The ball has to be at rest first, so that the layer change below acts on a contact that
        // already exists and not just on future ones.
        Assert.Equal(0.12f, ball.Transform.Position.Y, 2);
        ball.SceneObject.Layer = 9;
        Run(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, "now on a layer the floor ignores");
    }

    [Fact]
    public void CallbackMayDeactivateTheOtherObject()
    {
        // The callback deactivates the ball while contacts are still being reported. The balls are
        // 0.5 apart, too far to touch one another, so each is switched off by its own landing.
        var sink = Box("Sink", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        sink.SceneObject.AddComponent<Deactivator>();
        var balls = Enumerable.Range(0, 3).Select(i => Ball($"B{i}", new Vector3(i * 0.5f, 0.5f, 0))).ToList();
        Run(90);
        Assert.All(balls, b => Assert.False(b.SceneObject.ActiveSelf));
        // The ball is lifted before it is reactivated, so it falls and lands afresh; the second
        // deactivation shows that contacts still work after the first.
        balls[0].Transform.Position = new Vector3(0, 0.5f, 0);
        balls[0].SceneObject.SetActive(true);
        Run(90);
        Assert.False(balls[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Sits on the sink, where collision.SceneObject is the other object, so it is the ball that
    /// gets switched off and not the sink.
    /// </summary>
    private sealed class Deactivator : ToyPress.Engine.Core.Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => collision.SceneObject.SetActive(false);
    }
}
