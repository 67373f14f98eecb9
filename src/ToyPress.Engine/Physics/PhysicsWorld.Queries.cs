using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static ToyPress.Engine.Physics.JitterMath;

namespace ToyPress.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> queryHits = new(OverlapRoom);
    private int queryMask;
    private bool queryTriggers;
    // Made once, with the world, so that the first ray of a level makes nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost = RayPost;
    private readonly DynamicTree.RayCastFilterPost tiePost;
    private float tieLambda;
    private Collider? tieWinner;
    private JVector tieNormal;

    /// <summary>Whether a query with the current mask and trigger flag may report this collider.</summary>
    private bool Accepts(Collider c)
        => c.Live && !c.IsDestroyed && (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryTriggers || !c.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) && Accepts(c);

    // A ray that starts inside a shape meets it at zero distance; it looks past it instead.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0;

    // Sees every hit up to the nearest one's distance (it accepts none, so the tree never shortens the ray) and keeps,
    // of those exactly that far, the collider made first.
    private bool TiePost(DynamicTree.RayCastResult result)
    {
        if (result.Lambda == tieLambda && result.Entity is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c)
            && (tieWinner is null || c.Id < tieWinner.Id))
        {
            tieWinner = c;
            tieNormal = result.Normal;
        }
        return false;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / length;
        Flush();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var o = ToJ(origin, unitScale);
        var d = ToJ(dir);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(o, d, maxDistance * unitScale, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        // Colliders hit at exactly the same distance (a tool put down on another) come in the tree's order, which
        // differs from process to process: the one made first wins, so a replay taps the same tool.
        tieLambda = lambda;
        tieWinner = null;
        world.DynamicTree.RayCast(o, d, MathF.BitIncrement(lambda), rayPre, tiePost, out _, out _, out _);
        if (tieWinner is not null && tieWinner != collider)
        {
            collider = tieWinner;
            normal = tieNormal;
        }
        tieWinner = null;
        float distance = lambda * inverseUnitScale;
        if (distance > maxDistance) return false;
        var n = FromJ(normal);
        float nl = n.Length();
        n = nl > 1e-12f ? n / nl : -dir;
        hit = new RaycastHit(collider, origin + dir * distance, n, distance);
        return true;
    }

    /// <summary>Whether any collider overlaps the oriented box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool hitTriggers)
    {
        var box = SupportPrimitives.CreateBox(ToJ(Abs(halfExtents), unitScale));
        return Overlap(box, center, Quaternion.Normalize(orientation), layerMask, hitTriggers, all: false);
    }

    /// <summary>Whether any collider overlaps the capsule between the two end points.</summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, bool hitTriggers)
    {
        var axis = point1 - point0;
        float length = axis.Length();
        var center = (point0 + point1) * 0.5f;
        if (length < 1e-6f)
            return Overlap(SupportPrimitives.CreateSphere(MathF.Abs(radius) * unitScale), center, Quaternion.Identity, layerMask, hitTriggers, all: false);
        var capsule = SupportPrimitives.CreateCapsule(MathF.Abs(radius) * unitScale, length * 0.5f * unitScale);
        return Overlap(capsule, center, FromUpTo(axis / length), layerMask, hitTriggers, all: false);
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
        => Overlap(SupportPrimitives.CreateSphere(MathF.Abs(radius) * unitScale), center, Quaternion.Identity, layerMask, hitTriggers, all: false);

    /// <summary>Every collider overlapping the oriented box, in creation order.</summary>
    public List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool hitTriggers)
    {
        var result = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, result, layerMask, hitTriggers);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (emptied first) with every collider overlapping the oriented box, in creation
    /// order, and returns how many: a caller asking at every press keeps one list and makes none.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var box = SupportPrimitives.CreateBox(ToJ(Abs(halfExtents), unitScale));
        Overlap(box, center, Quaternion.Normalize(orientation), layerMask, hitTriggers, all: true);
        return TakeHits(results);
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) with every collider overlapping the sphere, in creation order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Overlap(SupportPrimitives.CreateSphere(MathF.Abs(radius) * unitScale), center, Quaternion.Identity, layerMask, hitTriggers, all: true);
        return TakeHits(results);
    }

    private int TakeHits(List<Collider> results)
    {
        results.Clear();
        results.AddRange(queryHits);
        queryHits.Clear();
        return results.Count;
    }

    /// <summary>Every collider overlapping the sphere, in creation order.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        var result = new List<Collider>();
        OverlapSphere(center, radius, result, layerMask, hitTriggers);
        return result;
    }

    private bool Overlap<T>(in T query, Vector3 center, Quaternion orientation, int layerMask, bool hitTriggers, bool all)
        where T : ISupportMappable
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryHits.Clear();
        var q = ToJ(orientation);
        var p = ToJ(center, unitScale);
        ShapeHelper.CalculateBoundingBox(query, q, p, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        bool any = false;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c) || !Accepts(c)) continue;
            if (all && queryHits.Contains(c)) continue;
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(query, shape, q, bodyOrientation, p, bodyPosition)) continue;
            any = true;
            if (!all) break;
            queryHits.Add(c);
        }
        candidates.Clear();
        if (all) queryHits.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return any;
    }
}
