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
        if (fixedDeltaTime <= 0) return;
        Flush();
        PreStep(fixedDeltaTime);
        stepping = true;
        try
        {
            world.Step(fixedDeltaTime, settings.MultiThreaded);
        }
        finally
        {
            stepping = false;
        }
        PostStep();
        FindTriggerOverlaps();
        CollectContacts();
        DispatchCallbacks();
    }

    private void PreStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Owner is null)
            {
                SyncOwnBody(b);
                continue;
            }
            var rb = b.Owner;
            ApplySettings(b, rb);
            if (b.HasChildColliders && ChildCollidersMoved(b)) RebuildRigidbodyShapes(b);
            else if (b.Anchor.Version != b.SyncedVersion && Abs(b.Anchor.LossyScale) != b.BuiltScale) RebuildRigidbodyShapes(b);
            if (b.Kinematic) KinematicPreStep(b, rb, dt);
            else DynamicPreStep(b, rb);
        }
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
            }
            else
            {
                jb.MotionType = MotionType.Dynamic;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.SetActivationState(true);
                b.WasActive = true;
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
        }
    }

    private void PostStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Owner is null)
            {
                // Triggers and meshes under a moving body follow its new pose.
                SyncOwnBody(b);
                continue;
            }
            var jb = b.Jitter;
            if (b.Kinematic)
            {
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
                    WritePose(b);
                }
                continue;
            }
            bool active = jb.IsActive;
            if (active || b.WasActive || b.WriteBack)
            {
                b.WriteBack = false;
                WritePose(b);
            }
            b.WasActive = active;
        }
    }

    private void WritePose(PhysicsBody b)
    {
        var jb = b.Jitter;
        var rot = Quaternion.Normalize(FromJ(jb.Orientation));
        var pos = FromJ(jb.Position, inverseUnitScale) - Vector3.Transform(b.CentreOfMass, rot);
        var anchor = b.Anchor;
        anchor.SetPositionAndRotation(pos, rot);
        b.SyncedVersion = anchor.Version;
    }
}
