using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Decides which shape pairs may make contacts: never a trigger (triggers are found by the world's
/// own overlap pass), and only layers that collide. Runs on the library's worker threads during a
/// step, when nothing else changes the tables it reads.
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
        return Layers.Collide(la, lb);
    }
}
