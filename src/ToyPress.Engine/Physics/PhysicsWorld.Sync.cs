using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ToyPress.Engine.Core;
using static ToyPress.Engine.Physics.JitterMath;

namespace ToyPress.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Steps a kinematic body stays a moving library body after its last move.</summary>
    private const int KinematicRestSteps = 30;

    private const float PositionEpsilon = 1e-6f;

    /// <summary>One fixed step: apply queued changes, follow transforms, simulate, write poses, report contacts.</summary>
    public void Step(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0 || halted) return;
        try
        {
            StepOnce(fixedDeltaTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StepFailed(e);
        }
        DeactivateOutOfPlay();
    }

    private void StepOnce(float fixedDeltaTime)
    {
        long t0 = Stopwatch.GetTimestamp();
        Flush();
        MakeTreeRoom();
        PreStep(fixedDeltaTime);
        long t1 = Stopwatch.GetTimestamp();
        stepping = true;
        try
        {
            working = null;
            // A step that warms bodies made ahead runs on this thread: they stand apart from everything in play, and
            // waking the library's workers for it added their start to the level's first frames (the soap's second
            // frame, after two toys in one process: 68-69 ms on the workers, 50-51 ms on one thread).
            bool multiThreaded = settings.MultiThreaded && warming.Count == 0
                                 && world.RigidBodies.ActiveCount >= settings.MultiThreadedFromBodies;
            world.Step(fixedDeltaTime, multiThreaded);
        }
        finally
        {
            stepping = false;
        }
        EndWarmUp();
        long t2 = Stopwatch.GetTimestamp();
        PostStep();
        long t3 = Stopwatch.GetTimestamp();
        FindTriggerOverlaps();
        CollectContacts();
        DispatchCallbacks();
        long t4 = Stopwatch.GetTimestamp();
        LastStepTimes = new StepTimes(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
    }

    /// <summary>Where the last step's time went, in milliseconds.</summary>
    public StepTimes LastStepTimes { get; private set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void PreStep(float dt)
    {
        for (int i = 0; i < ownBodies.Count; i++)
        {
            var b = ownBodies[i];
            working = b.Anchor.SceneObject;
            if (b.WatchesSource || b.Anchor.Version != b.SyncedVersion) SyncOwnBody(b);
        }
        kinematicMoves.Clear();
        // Most bodies are idle (settled kinematic grains, sleeping ones whose transform nobody touched)
        // and never on the list: only bodies that moved, asked for something or are travelling are.
        (attending, attention) = (attention, attending);
        for (int i = 0; i < attending.Count; i++)
        {
            var b = attending[i];
            b.Attended = false;
            if (b.Index < 0 || b.World != this) continue;
            if (b.Pending || b.Moving || b.HasChildColliders || b.Anchor.Version != b.SyncedVersion)
            {
                b.Pending = false;
                var rb = b.Owner!;
                working = b.Anchor.SceneObject;
                ApplySettings(b, rb);
                if (b.HasChildColliders && ChildCollidersMoved(b)) RebuildRigidbodyShapes(b);
                else if (b.Anchor.Version != b.SyncedVersion && Abs(b.Anchor.LossyScale) != b.BuiltScale) RebuildRigidbodyShapes(b);
                if (b.Kinematic) KinematicPreStep(b, rb, dt);
                else DynamicPreStep(b, rb);
                if (b.HasKinematicTarget || b.WriteBack) kinematicMoves.Add(b);
            }
            // Travelling kinematic bodies and bodies with child colliders are looked at every step.
            if (b.Moving || b.HasChildColliders || b.AlwaysAttended) Attend(b);
        }
        attending.Clear();
    }

    private void ApplySettings(PhysicsBody b, Rigidbody rb)
    {
        var jb = b.Jitter;
        if (rb.IsKinematic != b.Kinematic)
        {
            b.Kinematic = rb.IsKinematic;
            b.Moving = false;
            b.StillSteps = 0;
            if (b.Kinematic)
            {
                // Kinematic means held in place until moved: no velocity carries over.
                jb.MotionType = MotionType.Static;
                KeepAsleep(jb);
            }
            else
            {
                jb.MotionType = MotionType.Dynamic;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.SetActivationState(true);
                // Placing it again makes the tree look for its neighbours now: while it was not
                // dynamic it kept no candidate pairs with the static things it rests on.
                jb.Position = jb.Position;
            }
        }
        if (rb.UseGravity != b.UseGravity)
        {
            b.UseGravity = rb.UseGravity;
            jb.AffectedByGravity = b.UseGravity;
            if (!b.Kinematic) jb.SetActivationState(true);
        }
        float mass = rb.EffectiveMass;
        if (mass != b.Mass)
        {
            b.Mass = mass;
            jb.SetMassInertia(mass);
        }
    }

    private static bool ChildCollidersMoved(PhysicsBody b)
    {
        var anchor = b.Anchor;
        Quaternion inverseRot = default;
        bool haveInverse = false;
        foreach (var c in b.Colliders)
        {
            var t = c.Transform;
            if (t == anchor || t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            if (!haveInverse)
            {
                inverseRot = Quaternion.Inverse(anchor.Rotation);
                haveInverse = true;
            }
            var localPos = Vector3.Transform(t.Position - anchor.Position, inverseRot);
            var localRot = Quaternion.Normalize(inverseRot * t.Rotation);
            if (Vector3.DistanceSquared(localPos, c.BuiltLocalPosition) > 1e-10f
                || MathF.Abs(Quaternion.Dot(localRot, c.BuiltLocalRotation)) < 1f - 1e-7f
                || Abs(t.LossyScale) != c.BuiltScale)
                return true;
        }
        return false;
    }

    private void DynamicPreStep(PhysicsBody b, Rigidbody rb)
    {
        var jb = b.Jitter;
        var anchor = b.Anchor;
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : FromJ(jb.Orientation);
            var pos = rb.HasMovePosition ? rb.MoveTargetPosition : FromJ(jb.Position, inverseUnitScale) - Vector3.Transform(b.CentreOfMass, FromJ(jb.Orientation));
            rb.ClearMoves();
            jb.Orientation = ToJ(rot);
            jb.Position = ToJ(pos + Vector3.Transform(b.CentreOfMass, rot), unitScale);
            jb.SetActivationState(true);
            b.WriteBack = true;
        }
        else if (anchor.Version != b.SyncedVersion)
        {
            // Game code or a tween placed the body: teleport it there, keeping its velocity.
            var rot = anchor.Rotation;
            var pos = ToJ(anchor.Position + Vector3.Transform(b.CentreOfMass, rot), unitScale);
            var jrot = ToJ(rot);
            if ((pos - jb.Position).LengthSquared() > PositionEpsilon * unitScale * unitScale * PositionEpsilon
                || MathF.Abs(JQuaternion.Dot(jrot, jb.Orientation)) < 1f - 1e-7f)
            {
                jb.Position = pos;
                jb.Orientation = jrot;
                jb.SetActivationState(true);
            }
        }
        b.SyncedVersion = anchor.Version;
        if (rb.HasPendingVelocity)
        {
            jb.Velocity = ToJ(rb.TakePendingVelocity(), unitScale);
            jb.SetActivationState(true);
        }
        if (rb.HasPendingAngularVelocity)
        {
            jb.AngularVelocity = ToJ(rb.TakePendingAngularVelocity());
            jb.SetActivationState(true);
        }
    }

    private void KinematicPreStep(PhysicsBody b, Rigidbody rb, float dt)
    {
        var jb = b.Jitter;
        var anchor = b.Anchor;
        // Velocities written to a kinematic body do nothing; drop them.
        if (rb.HasPendingVelocity) rb.TakePendingVelocity();
        if (rb.HasPendingAngularVelocity) rb.TakePendingAngularVelocity();

        bool hasTarget = false;
        Vector3 targetPos = default;
        Quaternion targetRot = default;
        if (anchor.Version != b.SyncedVersion)
        {
            targetRot = anchor.Rotation;
            targetPos = anchor.Position;
            hasTarget = true;
        }
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            if (!hasTarget)
            {
                targetRot = FromJ(jb.Orientation);
                targetPos = FromJ(jb.Position, inverseUnitScale) - Vector3.Transform(b.CentreOfMass, targetRot);
            }
            if (rb.HasMoveRotation) targetRot = rb.MoveTargetRotation;
            if (rb.HasMovePosition) targetPos = rb.MoveTargetPosition;
            rb.ClearMoves();
            hasTarget = true;
            b.WriteBack = true;
        }
        b.SyncedVersion = anchor.Version;
        b.HasKinematicTarget = false;
        if (hasTarget)
        {
            var bodyTarget = ToJ(targetPos + Vector3.Transform(b.CentreOfMass, targetRot), unitScale);
            var jrot = ToJ(targetRot);
            var delta = bodyTarget - jb.Position;
            bool turns = MathF.Abs(JQuaternion.Dot(jrot, jb.Orientation)) < 1f - 1e-7f;
            if (delta.LengthSquared() > PositionEpsilon * PositionEpsilon * unitScale * unitScale || turns)
            {
                // Travel by velocity, so that dynamic bodies in the way are pushed, not overlapped.
                if (jb.MotionType != MotionType.Kinematic) jb.MotionType = MotionType.Kinematic;
                jb.Velocity = delta * (1f / dt);
                jb.AngularVelocity = turns ? ToJ(AngularVelocity(FromJ(jb.Orientation), targetRot, dt)) : JVector.Zero;
                b.Moving = true;
                b.StillSteps = 0;
                b.HasKinematicTarget = true;
                b.KinematicTargetPosition = FromJ(bodyTarget);
                b.KinematicTargetRotation = targetRot;
                return;
            }
        }
        if (b.Moving)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            if (++b.StillSteps >= KinematicRestSteps)
            {
                jb.MotionType = MotionType.Static;
                KeepAsleep(jb);
                b.Moving = false;
            }
        }
    }

    private void SyncOwnBody(PhysicsBody b)
    {
        var c = b.Own!;
        var t = b.Anchor;
        if (c.ShapeSourceChanged())
        {
            RebuildOwnShapes(b);
        }
        if (t.Version == b.SyncedVersion) return;
        b.SyncedVersion = t.Version;
        if (Abs(t.LossyScale) != b.BuiltScale) RebuildOwnShapes(b);
        var jb = b.Jitter;
        var pos = ToJ(t.Position, unitScale);
        var rot = ToJ(t.Rotation);
        if ((pos - jb.Position).LengthSquared() > 0 || !rot.Equals(jb.Orientation))
        {
            jb.Position = pos;
            jb.Orientation = rot;
            KeepAsleep(jb);
        }
    }

    private void PostStep()
    {
        stepCount++;
        // Dynamic bodies that moved: the library's awake bodies, and those that fell asleep in this step.
        writtenThisStep.Clear();
        foreach (var jb in world.RigidBodies.Active)
        {
            if (jb.Tag is not PhysicsBody b || b.Owner is null || b.Kinematic) continue;
            WritePose(b);
            writtenThisStep.Add(b);
        }
        foreach (var b in writtenLastStep)
            if (b.WrittenStep != stepCount && b.Index >= 0 && !b.Kinematic && b.Jitter.IsValid) WritePose(b);
        (writtenLastStep, writtenThisStep) = (writtenThisStep, writtenLastStep);

        for (int i = 0; i < kinematicMoves.Count; i++)
        {
            var b = kinematicMoves[i];
            if (b.Index < 0) continue;
            var jb = b.Jitter;
            if (b.HasKinematicTarget)
            {
                // Land exactly on the target; the velocity has done its pushing.
                b.HasKinematicTarget = false;
                jb.Position = ToJ(b.KinematicTargetPosition);
                jb.Orientation = ToJ(b.KinematicTargetRotation);
            }
            if (b.WriteBack)
            {
                b.WriteBack = false;
                if (b.WrittenStep != stepCount) WritePose(b);
            }
        }
        kinematicMoves.Clear();

        // Triggers and meshes under a moving body follow its new pose.
        for (int i = 0; i < ownBodies.Count; i++)
        {
            var b = ownBodies[i];
            working = b.Anchor.SceneObject;
            if (b.Anchor.Version != b.SyncedVersion) SyncOwnBody(b);
        }
        working = null;
    }

    private void WritePose(PhysicsBody b)
    {
        // A destroyed body leaves at the end of the frame; until then it no longer moves its object.
        if (b.Owner is { IsDestroyed: true }) return;
        var jb = b.Jitter;
        var rot = Quaternion.Normalize(FromJ(jb.Orientation));
        var pos = FromJ(jb.Position, inverseUnitScale) - Vector3.Transform(b.CentreOfMass, rot);
        var anchor = b.Anchor;
        if (!Sane(pos, rot))
        {
            // A body gone astray keeps its last good pose and leaves before it drags others along.
            TakeOutOfPlay(anchor.SceneObject, $"the body of \"{anchor.SceneObject.Name}\" left the physics world");
            return;
        }
        writing = b;
        anchor.SetPositionAndRotation(pos, rot);
        writing = null;
        b.SyncedVersion = anchor.Version;
        b.WrittenStep = stepCount;
    }
}
