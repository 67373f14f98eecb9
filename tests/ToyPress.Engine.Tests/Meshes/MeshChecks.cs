using System.Numerics;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

/// <summary>Geometry checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume; positive when every triangle faces outward under the clockwise rule.</summary>
    public static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6);
    }

    /// <summary>
    /// With coincident vertices welded, every edge is used once in each direction: the surface is
    /// closed and consistently wound. Returns a description of the first fault, or null.
    /// </summary>
    public static string? ClosedAndConsistent(Mesh m)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Weld(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        var v = m.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = Weld(v[t[i]]), b = Weld(v[t[i + 1]]), c = Weld(v[t[i + 2]]);
            if (a == b || b == c || a == c) return $"triangle {i / 3} is degenerate";
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var (e, count) in edges)
        {
            if (count != 1) return $"edge {e} runs the same way {count} times";
            if (!edges.ContainsKey((e.Item2, e.Item1))) return $"edge {e} has no opposite: the surface is open";
        }
        return null;
    }
}
