using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Decides which shape pairs may make contacts: never a trigger (triggers are found by the world's
/// own overlap pass), and only layers that collide. Runs on the library's worker threads during a
/// step, when nothing else changes the tables it reads.
/// </summary>
internal sealed class ContactFilter(Func<ulong, Collider?> ownerOf) : IBroadPhaseFilter
{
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
