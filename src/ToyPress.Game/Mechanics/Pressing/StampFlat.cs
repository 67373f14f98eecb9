using System.Numerics;

namespace Mechanics.Pressing;

/// <summary>One usable stamp triangle, seen from above: its corners in (x, z), their box and its plane. A value, so a press
/// keeps them in a list of its own.</summary>
internal readonly struct StampFlat
{
    private readonly Vector3 p0;
    private readonly Vector3 normal;

    private StampFlat(PressTriangle triangle, Vector3 normal)
    {
        var p = triangle.points;
        p0 = p[0];
        this.normal = normal;
        A = new Vector2(p[0].X, p[0].Z);
        B = new Vector2(p[1].X, p[1].Z);
        C = new Vector2(p[2].X, p[2].Z);
        var min = Vector2.Min(A, Vector2.Min(B, C));
        var max = Vector2.Max(A, Vector2.Max(B, C));
        // A hair wider than the corners: the edge test is exact, the box must never be the stricter of the two.
        float scale = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
        var margin = new Vector2(1e-5f * (1 + scale));
        Box = new FlatBox(min - margin, max + margin);
    }

    public Vector2 A { get; }

    public Vector2 B { get; }

    public Vector2 C { get; }

    public FlatBox Box { get; }

    /// <summary>The triangle's front faces up: a stamp's top and bottom faces overlap seen from above, each with its own inner edges.</summary>
    public bool FacesUp => normal.Y > 0;

    /// <summary>
    /// Null for a vertical or degenerate triangle (corners on one line or at one point, like the zero triangle an
    /// empty stamp leaves): no single height lies over a point it contains, and its slope would divide by zero.
    /// </summary>
    public static StampFlat? Of(PressTriangle triangle)
    {
        var p = triangle.points;
        var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        return MathF.Abs(n.Y) > 1e-6f * n.Length() ? new StampFlat(triangle, n) : null;
    }

    /// <summary>Where the vertical line through (x, z) meets the triangle's plane.</summary>
    public float HeightAt(float x, float z) => p0.Y - (normal.X * (x - p0.X) + normal.Z * (z - p0.Z)) / normal.Y;
}
