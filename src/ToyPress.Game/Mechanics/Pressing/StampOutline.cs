using System.Numerics;

namespace Mechanics.Pressing;

/// <summary>
/// A stamp's outline seen from above: the edges of its flats that no other flat facing the same way shares (edges
/// between two triangles of one face run inside it). Kept by its press and rebuilt at each stamp without allocating.
/// </summary>
internal sealed class StampOutline
{
    // Corners closer than this are one corner: a face's triangles meet at transformed copies of the same points.
    private const float Same = 1e-4f;

    private readonly List<(Vector2 From, Vector2 To)> edges = new();

    public int Count => edges.Count;

    public void Build(List<StampFlat> flats)
    {
        edges.Clear();
        for (int f = 0; f < flats.Count; f++)
            for (int e = 0; e < 3; e++)
            {
                var (from, to) = Edge(flats[f], e);
                if (!Shared(flats, f, from, to)) edges.Add((from, to));
            }
    }

    /// <summary>How far a point lies from the nearest outline edge; infinity with no outline.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.PositiveInfinity;
        foreach (var (a, b) in edges)
        {
            var ab = b - a;
            float len = ab.LengthSquared();
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    private static bool Shared(List<StampFlat> flats, int of, Vector2 from, Vector2 to)
    {
        bool up = flats[of].FacesUp;
        for (int g = 0; g < flats.Count; g++)
        {
            if (g == of || flats[g].FacesUp != up) continue;
            for (int e = 0; e < 3; e++)
            {
                var (p, q) = Edge(flats[g], e);
                if ((Near(p, from) && Near(q, to)) || (Near(p, to) && Near(q, from))) return true;
            }
        }
        return false;
    }

    private static (Vector2, Vector2) Edge(StampFlat flat, int e) => e switch
    {
        0 => (flat.A, flat.B),
        1 => (flat.B, flat.C),
        _ => (flat.C, flat.A),
    };

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Same * Same;
}
