using System.Globalization;
using System.Numerics;

namespace ToyPress.Engine.Maths;

/// <summary>A half line: an origin and a unit direction (a zero direction stays zero).</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 Origin { get; } = origin;

    public Vector3 Direction { get; } = Normalised(direction);

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    private static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 0 && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Ray(origin {Origin}, direction {Direction})");
}
