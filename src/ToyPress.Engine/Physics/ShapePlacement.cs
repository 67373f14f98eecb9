using System.Numerics;

namespace ToyPress.Engine.Physics;

/// <summary>Where a collider sits on its physics body: body-local pose in world units and its world scale.</summary>
internal readonly struct ShapePlacement(Vector3 position, Quaternion rotation, Vector3 scale, float unitScale)
{
    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    /// <summary>Absolute world scale of the collider's transform.</summary>
    public Vector3 Scale { get; } = scale;

    public float UnitScale { get; } = unitScale;

    public ShapePlacement Shifted(Vector3 offset) => new(Position - offset, Rotation, Scale, UnitScale);

    /// <summary>The same placement, field by field (no boxing).</summary>
    public bool Same(in ShapePlacement other)
        => Position == other.Position && Rotation == other.Rotation && Scale == other.Scale && UnitScale == other.UnitScale;
}
