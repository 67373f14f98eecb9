/*
 * Stateless helpers that copy vectors and quaternions across the library boundary component by
 * component, with optional scaling, and derive spin and alignment from rotations.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace ToyPress.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JVector ToJ(Vector3 v, float scale) => new(v.X * scale, v.Y * scale, v.Z * scale);

    public static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Multiplies as well, so undoing a ToJ with scale 10 takes 0.1 here.
    /// </summary>
    public static Vector3 FromJ(JVector v, float inverseScale) => new(v.X * inverseScale, v.Y * inverseScale, v.Z * inverseScale);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion FromJ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// For a unit quaternion, W near 1 or -1 both mean no turn.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // Both signs are the same rotation; W >= 0 picks the shorter way, so 270 degrees becomes
        // 90 backwards.
        if (delta.W < 0) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        // Axis times radians per second: a quarter turn in dt 0.5 gives length pi. dt must not be
        // zero.
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Rotation taking +Y onto <paramref name="direction"/> (normalised).</summary>
    public static Quaternion FromUpTo(Vector3 direction)
    {
        var up = Vector3.UnitY;
        float d = Vector3.Dot(up, direction);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have a vanishing cross product, which cannot be normalised; any
        // horizontal axis serves for the half turn.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
