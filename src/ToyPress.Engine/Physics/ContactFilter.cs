using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Decides which shape pairs may make contacts: never a trigger (triggers are found by the world's
/// own overlap pass), and only layers that collide. Two spheres (grains against grains, most of the
/// pairs in a pile) get their contact here, exactly and at once, instead of from the library's general
/// convex test. Runs on the library's worker threads during a step, when nothing else changes the
/// tables it reads.
/// </summary>
internal sealed class ContactFilter(Func<ulong, Collider?> ownerOf) : IBroadPhaseFilter
{
    /// <summary>
    /// Whether the tree keeps two overlapping shapes as a candidate pair at all: shapes of one body,
    /// triggers, and two bodies of which neither is dynamic (settled grains packed against each
    /// other, mold parts) never make contacts, and thousands of such pairs would be checked every step.
    /// </summary>
    public static bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        return !(ba.Tag is PhysicsBody { IsTrigger: true } || bb.Tag is PhysicsBody { IsTrigger: true });
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody?.Tag is not PhysicsBody ba || b.RigidBody?.Tag is not PhysicsBody bb) return true;
        if (ba.IsTrigger || bb.IsTrigger) return false;
        int la = ba.MixedLayers ? ownerOf(a.ShapeId)?.Layer ?? ba.Layer : ba.Layer;
        int lb = bb.MixedLayers ? ownerOf(b.ShapeId)?.Layer ?? bb.Layer : bb.Layer;
        if (!Layers.Collide(la, lb)) return false;
        if (a is SphereShape sa && b is SphereShape sb) return !TouchSpheres(sa, sb);
        return true;
    }

    /// <summary>
    /// Registers the contact of two spheres (plain sphere shapes sit at their body's origin) the way
    /// the library's own pass would: the same skipped pairs, one point on each surface, the normal
    /// from the first shape (lower id) to the second. False leaves the pair to the library.
    /// </summary>
    private static bool TouchSpheres(SphereShape a, SphereShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (ra.EnableCcd || rb.EnableCcd) return false;
        ref var da = ref ra.Data;
        ref var db = ref rb.Data;
        if (!da.IsActive && !db.IsActive) return true;
        if (ra.MotionType == MotionType.Static && rb.MotionType == MotionType.Static) return true;
        var d = db.Position - da.Position;
        float reach = a.Radius + b.Radius;
        float distanceSq = d.LengthSquared();
        if (distanceSq > reach * reach) return true;
        float distance = MathF.Sqrt(distanceSq);
        // Concentric spheres have no direction of their own: push straight up, as gravity would settle them.
        var normal = distance > 1e-6f ? d * (1f / distance) : JVector.UnitY;
        var pointA = da.Position + normal * a.Radius;
        var pointB = db.Position - normal * b.Radius;
        ra.World.RegisterContact(a.ShapeId, b.ShapeId, ra, rb, pointA, pointB, normal);
        return true;
    }
}
