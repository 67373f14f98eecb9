using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>Where a ray met a collider. Only meaningful when the cast returned true.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>World point where the ray met the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>World distance from the ray's origin to the point.</summary>
    public float Distance { get; }

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
