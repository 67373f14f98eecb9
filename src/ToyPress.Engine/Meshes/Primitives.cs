using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Meshes;

/// <summary>
/// Builders of the basic meshes, centred on the origin with Y up. Triangles run clockwise seen from
/// outside. Hard edges get their own vertices so normals computed from the triangles stay crisp.
/// Each builder optionally fills the vertex colours with one colour.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, ColorRgba? color = null)
    {
        CheckPositive(size.X, nameof(size)); CheckPositive(size.Y, nameof(size)); CheckPositive(size.Z, nameof(size));
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Per face: outward normal n and in-face axes u, w with Cross(u, w) = n.
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        return b.Build("Box", color);
    }

    public static Mesh Box(float size = 1f, ColorRgba? color = null) => Box(new Vector3(size), color);

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, ColorRgba? color = null)
    {
        CheckPositive(radius, nameof(radius));
        int around = Math.Max(3, segments);
        int rings = Math.Max(2, around / 2);
        var profile = new Vector2[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float phi = MathF.PI * k / rings;
            profile[k] = new Vector2(k == 0 || k == rings ? 0 : MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }
        return Revolve("Sphere", profile, around, smooth: true, color);
    }

    /// <summary>A 20-triangle sphere with flat facets, cheap enough for particles by the hundred.</summary>
    public static Mesh Icosphere(float radius = 0.5f, ColorRgba? color = null)
    {
        CheckPositive(radius, nameof(radius));
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new MeshBuilder();
        for (int f = 0; f < faces.Length; f += 3)
        {
            var a = Vector3.Normalize(p[faces[f]]) * radius;
            var c1 = Vector3.Normalize(p[faces[f + 1]]) * radius;
            var c2 = Vector3.Normalize(p[faces[f + 2]]) * radius;
            // Convex around the origin: orient each face by its centroid.
            if (Vector3.Dot(Mesh.FaceNormal(a, c1, c2), a + c1 + c2) < 0) (c1, c2) = (c2, c1);
            int i0 = b.Add(a, SphereUv(a)), i1 = b.Add(c1, SphereUv(c1)), i2 = b.Add(c2, SphereUv(c2));
            b.Triangle(i0, i1, i2);
        }
        return b.Build("Icosphere", color);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, ColorRgba? color = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        float h = height / 2;
        // Walk the outline with the outside on the left: top cap outwards, down the side, bottom inwards.
        Vector2[] profile = [new(0, h), new(radius, h), new(radius, -h), new(0, -h)];
        var m = Revolve("Cylinder", profile, Math.Max(3, segments), smooth: false, color);
        return m;
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is the full length, caps included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, ColorRgba? color = null)
    {
        CheckPositive(radius, nameof(radius));
        int around = Math.Max(3, segments);
        int quarter = Math.Max(2, around / 4);
        float half = MathF.Max(0, height / 2 - radius);
        var profile = new List<Vector2>();
        for (int k = 0; k <= quarter; k++)
        {
            float phi = MathF.PI / 2 * k / quarter;
            profile.Add(new Vector2(k == 0 ? 0 : MathF.Sin(phi) * radius, MathF.Cos(phi) * radius + half));
        }
        for (int k = half > 0 ? 0 : 1; k <= quarter; k++)
        {
            float phi = MathF.PI / 2 + MathF.PI / 2 * k / quarter;
            profile.Add(new Vector2(k == quarter ? 0 : MathF.Sin(phi) * radius, MathF.Cos(phi) * radius - half));
        }
        return Revolve("Capsule", profile.ToArray(), around, smooth: true, color);
    }

    /// <summary>
    /// A flat grid at y = 0 facing up: (cellsX + 1) × (cellsZ + 1) vertices, row by row along X,
    /// rows ordered along Z.
    /// </summary>
    public static Mesh Grid(float sizeX, float sizeZ, int cellsX, int cellsZ, ColorRgba? color = null)
    {
        CheckPositive(sizeX, nameof(sizeX));
        CheckPositive(sizeZ, nameof(sizeZ));
        if (cellsX < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), cellsX, "a grid needs at least one cell");
        if (cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsZ), cellsZ, "a grid needs at least one cell");
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Add(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                // Clockwise from above: +Z first, then +X.
                b.Quad(i, i + row, i + row + 1, i + 1);
            }
        return b.Build("Grid", color);
    }

    /// <summary>
    /// A solid extruded along Y from a simple outline in the XZ plane (x, z), either winding,
    /// concave allowed; y runs from -height/2 to height/2. The outline keeps its own coordinates.
    /// </summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float height, ColorRgba? color = null)
    {
        ArgumentNullException.ThrowIfNull(outline);
        CheckPositive(height, nameof(height));
        var poly = CleanOutline(outline);
        if (poly.Count < 3) throw new ArgumentException("a prism outline needs at least three distinct points", nameof(outline));
        double area = SignedArea(poly);
        if (Math.Abs(area) < 1e-12) throw new ArgumentException("the prism outline encloses no area", nameof(outline));
        if (area < 0) poly.Reverse();
        var ears = EarClip(poly);

        var b = new MeshBuilder();
        float h = height / 2;
        var min = poly[0];
        var max = poly[0];
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        int n = poly.Count;

        int top = b.VertexCount;
        foreach (var p in poly) b.Add(new Vector3(p.X, h, p.Y), (p - min) / span);
        int bottom = b.VertexCount;
        foreach (var p in poly) b.Add(new Vector3(p.X, -h, p.Y), (p - min) / span);
        // Ears run counter-clockwise seen from above: reversed on top, as they are underneath.
        for (int i = 0; i < ears.Count; i += 3)
        {
            b.Triangle(top + ears[i], top + ears[i + 2], top + ears[i + 1]);
            b.Triangle(bottom + ears[i], bottom + ears[i + 1], bottom + ears[i + 2]);
        }

        float perimeter = 0;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(poly[i], poly[(i + 1) % n]);
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var p0 = poly[i];
            var p1 = poly[(i + 1) % n];
            float u0 = along / perimeter;
            along += Vector2.Distance(p0, p1);
            float u1 = along / perimeter;
            int a = b.Add(new Vector3(p0.X, h, p0.Y), new Vector2(u0, 1));
            int c1 = b.Add(new Vector3(p1.X, h, p1.Y), new Vector2(u1, 1));
            int c2 = b.Add(new Vector3(p1.X, -h, p1.Y), new Vector2(u1, 0));
            int d = b.Add(new Vector3(p0.X, -h, p0.Y), new Vector2(u0, 0));
            b.Quad(a, c1, c2, d);
        }
        return b.Build("Prism", color);
    }

    /// <summary>
    /// A regular star outline (points alternate between the outer and inner radius), first point
    /// on +Z, for prisms and molds.
    /// </summary>
    public static Vector2[] StarOutline(int points, float outerRadius, float innerRadius)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), points, "a star needs at least two points");
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            float angle = MathF.PI * i / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            outline[i] = new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
        }
        return outline;
    }

    /// <summary>
    /// An open bowl (a mold): floor and inner wall face the inside, a flat rim of
    /// <paramref name="wallThickness"/> on top, outer wall and base outside; y runs from -depth/2 to depth/2.
    /// </summary>
    public static Mesh Bowl(float radius = 2.5f, float depth = 1f, float wallThickness = 0.2f, int segments = 48,
        ColorRgba? color = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(depth, nameof(depth));
        CheckPositive(wallThickness, nameof(wallThickness));
        if (wallThickness >= radius || wallThickness >= depth)
            throw new ArgumentOutOfRangeException(nameof(wallThickness), wallThickness, "the wall must be thinner than the bowl's radius and depth");
        float h = depth / 2;
        float inner = radius - wallThickness;
        float floor = -h + wallThickness;
        // A rounded inner corner so material settles softly; the profile keeps the outside on its left.
        float round = MathF.Min(inner, depth - wallThickness) * 0.3f;
        var profile = new List<Vector2> { new(0, floor) };
        const int cornerSteps = 4;
        for (int k = 0; k <= cornerSteps; k++)
        {
            float a = MathF.PI / 2 * k / cornerSteps;
            profile.Add(new Vector2(inner - round + MathF.Sin(a) * round, floor + round - MathF.Cos(a) * round));
        }
        profile.Add(new Vector2(inner, h));
        profile.Add(new Vector2(radius, h));
        profile.Add(new Vector2(radius, -h));
        profile.Add(new Vector2(0, -h));
        return Revolve("Bowl", profile.ToArray(), Math.Max(3, segments), smooth: false, color);
    }

    /// <summary>
    /// Revolves a profile (x = distance from the Y axis, y = height) around Y. Walk the profile with
    /// the outside of the surface on the left. With <paramref name="smooth"/> false every profile
    /// segment gets its own vertices (hard edges between segments).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, ColorRgba? color = null, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        foreach (var p in profile)
            if (p.X < 0) throw new ArgumentException("lathe profile points must not lie left of the axis", nameof(profile));
        return Revolve("Lathe", profile.ToArray(), Math.Max(3, segments), smooth, color);
    }

    private static Mesh Revolve(string name, Vector2[] profile, int around, bool smooth, ColorRgba? color)
    {
        var b = new MeshBuilder();
        var length = new float[profile.Length];
        for (int k = 1; k < profile.Length; k++) length[k] = length[k - 1] + Vector2.Distance(profile[k], profile[k - 1]);
        float total = MathF.Max(length[^1], 1e-6f);

        bool OnAxis(int k) => profile[k].X <= 1e-7f;

        // A ring on the axis is a pole: one vertex per segment, so each triangle there has its own texture u.
        int Ring(int k)
        {
            int first = b.VertexCount;
            var p = profile[k];
            float v = 1 - length[k] / total;
            if (OnAxis(k))
            {
                for (int j = 0; j < around; j++) b.Add(new Vector3(0, p.Y, 0), new Vector2((j + 0.5f) / around, v));
                return first;
            }
            for (int j = 0; j <= around; j++)
            {
                float theta = MathF.Tau * j / around;
                b.Add(new Vector3(MathF.Cos(theta) * p.X, p.Y, MathF.Sin(theta) * p.X), new Vector2((float)j / around, v));
            }
            return first;
        }

        int upper = Ring(0);
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            int lower = Ring(k + 1);
            bool upperPole = OnAxis(k), lowerPole = OnAxis(k + 1);
            for (int j = 0; j < around && !(upperPole && lowerPole); j++)
            {
                // Around is +Z at angle 0 and the profile runs along the outside: Cross(around, along) is outward.
                if (upperPole) b.Triangle(upper + j, lower + j + 1, lower + j);
                else if (lowerPole) b.Triangle(upper + j, upper + j + 1, lower + j);
                else b.Quad(upper + j, upper + j + 1, lower + j + 1, lower + j);
            }
            // Hard edges: the next band starts with fresh vertices on the shared ring.
            upper = smooth || k + 2 >= profile.Length ? lower : Ring(k + 1);
        }
        return b.Build(name, color);
    }

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 w, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dw = w * half;
        int a = b.Add(c - du - dw, new Vector2(0, 0));
        int b1 = b.Add(c + du - dw, new Vector2(1, 0));
        int c1 = b.Add(c + du + dw, new Vector2(1, 1));
        int d = b.Add(c - du + dw, new Vector2(0, 1));
        b.Quad(a, b1, c1, d);
    }

    private static Vector2 SphereUv(Vector3 p)
    {
        var n = Vector3.Normalize(p);
        return new Vector2(0.5f + MathF.Atan2(n.Z, n.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(n.Y, -1, 1)) / MathF.PI);
    }

    private static List<Vector2> CleanOutline(IReadOnlyList<Vector2> outline)
    {
        var poly = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("outline points must be finite numbers", nameof(outline));
            if (poly.Count == 0 || Vector2.DistanceSquared(poly[^1], p) > 1e-12f) poly.Add(p);
        }
        while (poly.Count > 1 && Vector2.DistanceSquared(poly[0], poly[^1]) <= 1e-12f) poly.RemoveAt(poly.Count - 1);
        return poly;
    }

    private static double SignedArea(List<Vector2> poly)
    {
        double sum = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum / 2;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; collinear corners are dropped.</summary>
    private static List<int> EarClip(List<Vector2> poly)
    {
        var result = new List<int>((poly.Count - 2) * 3);
        var remaining = Enumerable.Range(0, poly.Count).ToList();
        int guard = 0;
        int i = 0;
        while (remaining.Count > 3)
        {
            int n = remaining.Count;
            int prev = remaining[(i + n - 1) % n], cur = remaining[i % n], next = remaining[(i + 1) % n];
            double turn = Cross(poly[prev], poly[cur], poly[next]);
            if (Math.Abs(turn) < 1e-12)
            {
                remaining.RemoveAt(i % n);
                guard = 0;
                continue;
            }
            if (turn > 0 && IsEar(poly, remaining, prev, cur, next))
            {
                result.Add(prev); result.Add(cur); result.Add(next);
                remaining.RemoveAt(i % n);
                guard = 0;
                continue;
            }
            i = (i + 1) % n;
            if (++guard > n) throw new ArgumentException("the prism outline crosses itself");
        }
        if (Math.Abs(Cross(poly[remaining[0]], poly[remaining[1]], poly[remaining[2]])) >= 1e-12)
        {
            result.Add(remaining[0]); result.Add(remaining[1]); result.Add(remaining[2]);
        }
        return result;
    }

    private static bool IsEar(List<Vector2> poly, List<int> remaining, int prev, int cur, int next)
    {
        var a = poly[prev]; var b = poly[cur]; var c = poly[next];
        foreach (int k in remaining)
        {
            if (k == prev || k == cur || k == next) continue;
            var p = poly[k];
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) return false;
        }
        return true;
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c)
        => ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "must be a positive number");
    }
}
