using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Turns engine mesh arrays into GPU-ready chunks: at most 65,536 vertices each (16-bit indices),
/// winding reversed for the right-handed GPU side, smooth normals computed over the whole mesh.
/// </summary>
public static class MeshChunker
{
    /// <summary>
    /// Indices 0 to 65,535 are what a ushort can hold. A caller may pass a smaller limit, but at
    /// least 3, since a triangle is never split.
    /// </summary>
    public const int MaxChunkVertices = 65_536;

    // Meshes are refreshed on the window's thread only.
    private static Vector3[] scratch = [];

    /// <summary>Splits the mesh; triangles with an index outside the vertex array are dropped.</summary>
    public static List<MeshChunk> Build(Vector3[] vertices, ColorRgba[] colors, int[] triangles,
        int maxChunkVertices = MaxChunkVertices) => Build(vertices, colors, [], triangles, maxChunkVertices);

    public static List<MeshChunk> Build(Vector3[] vertices, ColorRgba[] colors, Vector2[] uv, int[] triangles,
        int maxChunkVertices = MaxChunkVertices) => Build(vertices, colors, uv, [], triangles, maxChunkVertices);

    /// <summary>With the mesh's own normals (one per vertex), used in place of computed ones.</summary>
    public static List<MeshChunk> Build(Vector3[] vertices, ColorRgba[] colors, Vector2[] uv, Vector3[] normals, int[] triangles,
        int maxChunkVertices = MaxChunkVertices)
    {
        int n = vertices.Length;
        bool hasColors = colors.Length == n && n > 0;
        bool hasUv = uv.Length == n && n > 0;
        int triCount = triangles.Length / 3;
        var chunks = new List<MeshChunk>();
        if (n == 0 || triCount == 0) return chunks;

        if (n <= maxChunkVertices)
        {
            var indices = new List<ushort>(triCount * 3);
            for (int t = 0; t < triCount; t++)
            {
                int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
                if (!InRange(a, n) || !InRange(b, n) || !InRange(c, n)) continue;
                indices.Add((ushort)a);
                indices.Add((ushort)c);
                indices.Add((ushort)b);
            }
            if (indices.Count > 0) chunks.Add(new MeshChunk(null, n, indices.ToArray(), hasColors, hasUv));
        }
        else
        {
            var local = new int[n];
            Array.Fill(local, -1);
            var touched = new List<int>();
            var chunkIndices = new List<ushort>();
            for (int t = 0; t < triCount; t++)
            {
                int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
                if (!InRange(a, n) || !InRange(b, n) || !InRange(c, n)) continue;
                int fresh = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0)
                            + (local[c] < 0 && c != a && c != b ? 1 : 0);
                if (touched.Count + fresh > maxChunkVertices)
                    Close(chunks, local, touched, chunkIndices, hasColors, hasUv);
                chunkIndices.Add(Local(a, local, touched));
                chunkIndices.Add(Local(c, local, touched));
                chunkIndices.Add(Local(b, local, touched));
            }
            Close(chunks, local, touched, chunkIndices, hasColors, hasUv);
        }

        Refresh(chunks, vertices, colors, uv, triangles, normals);
        return chunks;
    }

    /// <summary>Refills positions, normals, colours and texture coordinates of chunks built from the same triangles.</summary>
    public static void Refresh(List<MeshChunk> chunks, Vector3[] vertices, ColorRgba[] colors, Vector2[] uv, int[] triangles,
        Vector3[]? given = null)
    {
        Vector3[] normals;
        if (given is { Length: > 0 } && given.Length == vertices.Length) normals = given;
        else
        {
            // One kept buffer for every refresh: a mesh edited each frame would otherwise make a new array each frame.
            if (scratch.Length < vertices.Length) scratch = new Vector3[vertices.Length];
            ComputeNormals(vertices, triangles, scratch);
            normals = scratch;
        }
        foreach (var chunk in chunks)
        {
            var map = chunk.SourceIndex;
            for (int i = 0; i < chunk.VertexCount; i++)
            {
                int s = map is null ? i : map[i];
                chunk.Positions[i] = vertices[s];
                chunk.Normals[i] = normals[s];
            }
            if (chunk.TexCoords is { } tex)
                for (int i = 0; i < chunk.VertexCount; i++) tex[i] = uv[map is null ? i : map[i]];
            if (chunk.Colors is { } bytes)
            {
                for (int i = 0; i < chunk.VertexCount; i++)
                {
                    var c = colors[map is null ? i : map[i]];
                    bytes[4 * i] = ToByte(c.R);
                    bytes[4 * i + 1] = ToByte(c.G);
                    bytes[4 * i + 2] = ToByte(c.B);
                    bytes[4 * i + 3] = ToByte(c.A);
                }
            }
        }
    }

    /// <summary>
    /// Area-weighted vertex normals. The engine's front faces are clockwise seen from outside in its
    /// left-handed world, which makes cross(b − a, c − a) point outwards.
    /// </summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        ComputeNormals(vertices, triangles, normals);
        return normals;
    }

    /// <summary>The same into the first vertices.Length entries of <paramref name="normals"/>.</summary>
    public static void ComputeNormals(Vector3[] vertices, int[] triangles, Span<Vector3> normals)
    {
        int n = vertices.Length;
        normals[..n].Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (!InRange(a, n) || !InRange(b, n) || !InRange(c, n)) continue;
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < n; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-20f ? normals[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Out-of-range colours saturate: 1.2 rounds to 306 and becomes 255, −0.1 becomes 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// As unsigned, −1 turns into 4,294,967,295, so one comparison rejects negative indices as
    /// well.
    /// </summary>
    private static bool InRange(int i, int n) => (uint)i < (uint)n;

    /// <summary>
    /// Gives the vertex's index in the open chunk, assigning the next free one at first use. Build
    /// has made room beforehand, so the cast does not overflow.
    /// </summary>
    private static ushort Local(int source, int[] local, List<int> touched)
    {
        if (local[source] < 0)
        {
            local[source] = touched.Count;
            touched.Add(source);
        }
        return (ushort)local[source];
    }

    private static void Close(List<MeshChunk> chunks, int[] local, List<int> touched, List<ushort> indices, bool hasColors, bool hasUv)
    {
        if (indices.Count > 0)
            chunks.Add(new MeshChunk(touched.ToArray(), touched.Count, indices.ToArray(), hasColors, hasUv));
        // Resets just the entries this chunk used, so closing costs time by the chunk's size and
        // not the whole mesh's. The chunk holds copies of both lists, which can therefore be
        // cleared and reused.
        foreach (int s in touched) local[s] = -1;
        touched.Clear();
        indices.Clear();
    }
}
