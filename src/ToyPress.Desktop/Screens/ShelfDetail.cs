using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// The detail a toy on the shelf needs: seen a few hundred pixels across, its vertices are merged cell by cell of a
/// grid laid over it (positions and colours averaged), vertices facing different ways kept apart so that edges stay
/// sharp, and the triangles that fold to a line or a point dropped.
/// Under software GL each toy costs its triangles, and a shelf in view holds fifteen of them.
/// </summary>
public static class ShelfDetail
{
    /// <summary>Cells across the toy's largest side: finer than the pixels a shelf place gives it.</summary>
    public const int CellsAcross = 48;

    public static (Vector3[] Vertices, ColorRgba[] Colors, int[] Triangles) Simplify(
        Vector3[] vertices, ColorRgba[] colors, int[] triangles, float extent)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(triangles);
        if (!(extent > 0) || !float.IsFinite(extent) || vertices.Length == 0) return (vertices, colors, triangles);
        float cell = extent / CellsAcross;
        var facing = Facing(vertices, triangles);
        var clusterOf = new int[vertices.Length];
        var clusters = new Dictionary<(int, int, int, int), int>();
        var sums = new List<(Vector3 Position, Vector4 Color, int Count)>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell), facing[i]);
            if (!clusters.TryGetValue(key, out int c))
            {
                c = sums.Count;
                clusters[key] = c;
                sums.Add((Vector3.Zero, Vector4.Zero, 0));
            }
            var color = i < colors.Length ? colors[i] : ColorRgba.White;
            var s = sums[c];
            sums[c] = (s.Position + v, s.Color + new Vector4(color.R, color.G, color.B, color.A), s.Count + 1);
            clusterOf[i] = c;
        }
        // Nothing to gain: keep the toy exactly as its file holds it.
        if (sums.Count * 10 > vertices.Length * 9) return (vertices, colors, triangles);

        var outVertices = new Vector3[sums.Count];
        var outColors = new ColorRgba[sums.Count];
        for (int c = 0; c < sums.Count; c++)
        {
            var (p, col, n) = sums[c];
            outVertices[c] = p / n;
            var k = col / n;
            outColors[c] = new ColorRgba(k.X, k.Y, k.Z, k.W);
        }
        var kept = new List<int>(triangles.Length / 2);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], d = triangles[t + 2];
            if ((uint)a >= (uint)clusterOf.Length || (uint)b >= (uint)clusterOf.Length || (uint)d >= (uint)clusterOf.Length) continue;
            int ca = clusterOf[a], cb = clusterOf[b], cd = clusterOf[d];
            if (ca == cb || cb == cd || ca == cd) continue;
            kept.Add(ca);
            kept.Add(cb);
            kept.Add(cd);
        }
        return (outVertices, outColors, kept.ToArray());
    }

    // Which of the six axis directions each vertex's surface faces most (its triangles' normals, by area).
    private static int[] Facing(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        var facing = new int[vertices.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            var m = Vector3.Abs(n);
            facing[i] = m.X >= m.Y && m.X >= m.Z ? (n.X >= 0 ? 0 : 1) : m.Y >= m.Z ? (n.Y >= 0 ? 2 : 3) : (n.Z >= 0 ? 4 : 5);
        }
        return facing;
    }
}
