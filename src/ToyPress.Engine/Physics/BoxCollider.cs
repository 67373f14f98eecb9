/*
 * Gives the base collider a box shape and its volume; a new size goes through Changed, which drops
 * the kept shape and queues a rebuild when in a world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths in local units) around the centre.</summary>
public sealed class BoxCollider : Collider
{
    [LevelData, LevelRange(LevelRangeAttribute.Least, LevelRangeAttribute.World)] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            Changed(refile: false);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float unitScale)
    {
        // The floor of 1e-4 world units keeps a zero edge from making a flat box; Volume has no
        // floor.
        var s = Vector3.Max(JitterMath.Abs(size) * scale, new Vector3(1e-4f)) * unitScale;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float Volume(Vector3 scale)
    {
        var s = JitterMath.Abs(size) * scale;
        return s.X * s.Y * s.Z;
    }
}
