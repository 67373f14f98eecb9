using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>What a component is told when one of its object's colliders begins to touch another.</summary>
public sealed class Collision
{
    public Collision(Collider thisCollider, Collider otherCollider)
    {
        ThisCollider = thisCollider;
        Collider = otherCollider;
    }

    /// <summary>The collider of the other object.</summary>
    public Collider Collider { get; }

    /// <summary>Same as <see cref="Collider"/>: the other object's collider.</summary>
    public Collider OtherCollider => Collider;

    /// <summary>This object's own collider that was touched.</summary>
    public Collider ThisCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
