namespace ToyPress.Engine.Physics;

/// <summary>What a component is told when one of its colliders begins to touch another.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The collider of the other object.</summary>
    public Collider OtherCollider { get; }

    /// <summary>This object's own collider that was touched.</summary>
    public Collider Collider { get; }
}
