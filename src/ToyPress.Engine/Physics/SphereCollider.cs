/*
 * Sizes a sphere from the radius and world scale, for both the library's shape and the volume that
 * weights a body's centre of mass.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Physics;

/// <summary>A sphere around the centre; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [LevelData, LevelRange(LevelRangeAttribute.Least, LevelRangeAttribute.World)] private float radius = 0.5f;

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

    /// <summary>
    /// Radius 0.5 at scale (1, 2, 3) gives 1.5; callers pass the scale already absolute, so only
    /// the radius needs Abs.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    /// <summary>
    /// The floor applies in world units, before unitScale, so a zero radius or scale still yields a
    /// sphere of positive size.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale, float unitScale)
        => new SphereShape(MathF.Max(WorldRadius(scale), 1e-4f) * unitScale);

    /// <summary>
    /// Has no floor, unlike the shape: a zero radius adds no weight to the centre of mass.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        float r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
