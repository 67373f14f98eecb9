/*
 * Collects the meshes and grain spheres of one colour into shared vertex and index lists, then
 * cuts them into file parts. AddMesh and AddSphere append in world space; once everything is in,
 * Extend widens the caller's bounds, from which the caller works out the foot that Build needs.
 * Build is an iterator, so it reads the lists only while its result is enumerated, and it leaves
 * them unchanged.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>Gathers the triangles of one colour group in world space, then writes them out in keepsake space.</summary>
internal sealed class PartBuilder(ColorRgba colour)
{
    private static readonly int[] TurnedOver = [0, 2, 1];

    /// <summary>
    /// Positions, normals and colours run in parallel, one entry each per vertex; an index names
    /// the same slot in all three.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<ColorRgba> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public void AddMesh(Mesh mesh, Matrix4x4 world, bool vertexColours)
    {
        // The mesh's indices count from its own zero, so they are shifted past the vertices
        // already gathered.
        int first = positions.Count;
        var vertices = mesh.Vertices;
        var meshNormals = mesh.CalculateNormals();
        var meshColours = vertexColours ? mesh.Colors : null;
        Matrix4x4.Invert(world, out var inverse);
        // The inverse transpose keeps normals perpendicular to their faces under uneven scaling,
        // where the world matrix itself would tilt them.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int v = 0; v < vertices.Length; v++)
        {
            positions.Add(Vector3.Transform(vertices[v], world));
            var n = Vector3.TransformNormal(meshNormals[v], normalMatrix);
            // A zero normal cannot be normalized, and a world matrix without an inverse gives NaN,
            // which fails this comparison too; both become straight up.
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(meshColours is null ? ColorRgba.White : meshColours[v]);
        }
        // A mirroring placement turns the faces inside out: their order is turned back.
        bool mirrored = world.GetDeterminant() < 0;
        var triangles = mesh.Triangles;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            indices.Add(first + triangles[t]);
            indices.Add(first + (mirrored ? triangles[t + 2] : triangles[t + 1]));
            indices.Add(first + (mirrored ? triangles[t + 1] : triangles[t + 2]));
        }
    }

    public void AddSphere(LowPolySphere sphere, Vector3 centre, float radius)
    {
        int first = positions.Count;
        foreach (var v in sphere.Vertices)
        {
            positions.Add(centre + v * radius);
            normals.Add(v);
            colors.Add(ColorRgba.White);
        }
        foreach (int i in sphere.Triangles) indices.Add(first + i);
    }

    /// <summary>
    /// Only widens what it is given, so one min and max pair can run through several builders.
    /// </summary>
    public void Extend(ref Vector3 min, ref Vector3 max)
    {
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// Keepsake space: Z turned over (the engine is left-handed, the file right-handed), so the triangles' order is
    /// turned over too; split into parts of at most <paramref name="maxVertices"/> vertices.
    /// </summary>
    public IEnumerable<KeepsakePart> Build(Vector3 foot, float scale, int maxVertices)
    {
        var flip = new Vector3(1, 1, -1);
        var remap = new Dictionary<int, int>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<ColorRgba>();
        var idx = new List<int>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            // Counts three new vertices even if the triangle reuses some: at a limit of 65535 a
            // part closes from 65533 on. Clearing the map makes the next part copy shared vertices
            // afresh, numbered from 0.
            if (p.Count + 3 > maxVertices)
            {
                yield return new KeepsakePart(colour, [.. p], [.. n], [.. c], [.. idx]);
                remap.Clear();
                p.Clear();
                n.Clear();
                c.Clear();
                idx.Clear();
            }
            foreach (int corner in TurnedOver)
            {
                int old = indices[t + corner];
                if (!remap.TryGetValue(old, out int now))
                {
                    now = p.Count;
                    remap[old] = now;
                    // With foot (1, 0, 2) and scale 0.02, the point (2, 1, 5) becomes (0.02, 0.02,
                    // -0.06).
                    p.Add((positions[old] - foot) * flip * scale);
                    n.Add(normals[old] * flip);
                    c.Add(colors[old]);
                }
                idx.Add(now);
            }
        }
        if (idx.Count > 0) yield return new KeepsakePart(colour, [.. p], [.. n], [.. c], [.. idx]);
    }
}
