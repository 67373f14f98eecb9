/*
 * Turns radius, height and direction into a library capsule, or a sphere when the caps leave no
 * cylinder between them. WorldSize measures for both CreateShape and Volume, and ShapeRotation,
 * applied when the base places the shape, turns it onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Physics;

/// <summary>
/// A capsule around the centre along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z);
/// <see cref="Height"/> is the full length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [LevelData, LevelRange(LevelRangeAttribute.Least, LevelRangeAttribute.World)] private float radius = 0.5f;
    [LevelData, LevelRange(0, LevelRangeAttribute.World)] private float height = 2f;
    [LevelData, LevelRange(0, 2)] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            Changed(refile: false);
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            Changed(refile: false);
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            if (direction == value) return;
            direction = value;
            Changed(refile: false);
        }
    }

    /// <summary>
    /// A field value outside 0..2 counts as Y, so ShapeRotation and WorldSize agree on the axis.
    /// </summary>
    private int Axis => direction is >= 0 and <= 2 ? direction : 1;

    /// <summary>
    /// The library's capsule runs along Y: -90° about Z takes +Y to +X, +90° about X takes it to
    /// +Z.
    /// </summary>
    internal override Quaternion ShapeRotation => Axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Length is the cylinder without caps, never negative. Radius 0.5, height 2, direction 1 and
    /// scale (1, 3, 2) give r = 0.5 · 2 = 1 and length = 6 - 2 = 4.
    /// </summary>
    internal (float Radius, float Length) WorldSize(Vector3 scale)
    {
        float along = Axis switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = Axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Abs(radius) * across;
        float length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float unitScale)
    {
        var (r, length) = WorldSize(scale);
        r = MathF.Max(r, 1e-4f);
        if (length < 1e-6f) return new SphereShape(r * unitScale);
        return new CapsuleShape(r * unitScale, length * unitScale);
    }

    internal override float Volume(Vector3 scale)
    {
        // Cylinder plus one full sphere for the two caps; at length 0 only the sphere remains.
        var (r, length) = WorldSize(scale);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }
}
