using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Queries against the current scene's physics world. They see colliders that are enabled on
/// active objects and not destroyed, filtered by layer mask; triggers count unless asked otherwise.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.Of(Scene.Current ?? throw new InvalidOperationException("no current scene"));

    /// <summary>The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>The nearest collider hit along <paramref name="ray"/> (a camera's ray through a screen point, say).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Whether any collider overlaps the box (centre, half-extents, rotation).</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.CheckBox(center, halfExtents, orientation, layerMask, hitTriggers);

    /// <summary>Whether any collider overlaps the capsule whose cap centres are the two points.</summary>
    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.CheckCapsule(point0, point1, radius, layerMask, hitTriggers);

    public static bool CheckSphere(Vector3 center, float radius,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true)
        => World.CheckSphere(center, radius, layerMask, hitTriggers);

    /// <summary>Every collider overlapping the box, in creation order.</summary>
    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = LayerMask.All, bool hitTriggers = true)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> (emptied first) with every collider overlapping the box, in creation order; returns how many.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = LayerMask.All, bool hitTriggers = true)
        => World.OverlapBox(center, halfExtents, orientation, results, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> (emptied first) with every collider overlapping the sphere, in creation order; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = LayerMask.All, bool hitTriggers = true)
        => World.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static List<Collider> OverlapSphere(Vector3 center, float radius,
        int layerMask = LayerMask.All, bool hitTriggers = true)
        => World.OverlapSphere(center, radius, layerMask, hitTriggers);
}
