using System.Numerics;
using System.Runtime.CompilerServices;
using ToyPress.Engine.Meshes;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Which meshes are spheres (every vertex at one distance from the centre of its bounds, every face close
/// to that sphere), so that they can be drawn as impostors: a grain looks the same from every side.
/// Looked at once per mesh version.
/// </summary>
public sealed class RoundMeshes
{
    /// <summary>Meshes with more vertices than this are not small particles; they are never checked.</summary>
    public const int MaxVertices = 4096;

    // Vertex distances may differ from the radius by this share (a sphere's flat faces are drawn round anyway).
    private const float Tolerance = 0.02f;

    private const float MinFaceDistance = 0.75f;

    private readonly ConditionalWeakTable<Mesh, Entry> known = new();

    /// <summary>The sphere a mesh is, in its own space; false when it is not round.</summary>
    public bool TryGet(Mesh mesh, out Vector3 centre, out float radius)
    {
        if (!known.TryGetValue(mesh, out var e) || e.Version != mesh.Version)
        {
            e = Measure(mesh);
            known.AddOrUpdate(mesh, e);
        }
        centre = e.Centre;
        radius = e.Radius;
        return e.Round;
    }

    private static Entry Measure(Mesh mesh)
    {
        var v = mesh.Vertices;
        var entry = new Entry { Version = mesh.Version };
        if (v.Length < 4 || v.Length > MaxVertices || mesh.TriangleCount < 4) return entry;
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        float radius = 0f;
        foreach (var p in v) radius += Vector3.Distance(p, centre);
        radius /= v.Length;
        if (!(radius > 1e-6f)) return entry;
        foreach (var p in v)
            if (MathF.Abs(Vector3.Distance(p, centre) - radius) > Tolerance * radius) return entry;
        // Corners on a sphere are not enough (a cube's are): its faces must lie close to it too, as an
        // icosahedron's do (their middles at 0.79 of the radius; a cube's at 0.64, an octahedron's at 0.58).
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var middle = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            if (Vector3.Distance(middle, centre) < MinFaceDistance * radius) return entry;
        }
        entry.Round = true;
        entry.Centre = centre;
        entry.Radius = radius;
        return entry;
    }

    private sealed class Entry
    {
        public int Version;
        public bool Round;
        public Vector3 Centre;
        public float Radius;
    }
}
