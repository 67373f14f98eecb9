using System.Globalization;
using System.Numerics;

namespace ToyPress.Engine.Maths;

/// <summary>
/// An infinite plane: the points p with Dot(Normal, p) + Distance = 0. Normal is unit length.
/// </summary>
public struct Plane
{
    private const float ParallelEpsilon = 1e-7f;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        Normal = Vector3.Normalize(inNormal);
        Distance = -Vector3.Dot(Normal, inPoint);
    }

    public Plane(Vector3 normal, float distance)
    {
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Distance along the ray to the plane. <paramref name="enter"/> is set even when the plane lies
    /// behind the origin (then negative, and the result false); a parallel ray gives 0 and false.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        float towards = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < ParallelEpsilon)
        {
            enter = 0;
            return false;
        }
        enter = towards / along;
        return enter > 0;
    }

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Plane(normal {Normal}, distance {Distance})");
}
