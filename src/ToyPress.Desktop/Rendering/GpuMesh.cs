using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>A mesh on the GPU: one raylib mesh per chunk, refreshed in place while the triangles stay the same.</summary>
public sealed class GpuMesh : IDisposable
{
    private readonly List<Raylib_cs.Mesh> parts = new();
    /// <summary>
    /// The caller's own list, not a copy: Refresh reads whatever its chunks hold at that moment.
    /// </summary>
    private List<MeshChunk> chunks;

    public GpuMesh(List<MeshChunk> chunks)
    {
        this.chunks = chunks;
        foreach (var c in chunks) parts.Add(Upload(c));
    }

    public IReadOnlyList<Raylib_cs.Mesh> Parts => parts;

    public List<MeshChunk> Chunks => chunks;

    /// <summary>
    /// Added up anew on each read; 0 after Dispose.
    /// </summary>
    public int VertexCount => chunks.Sum(c => c.VertexCount);

    /// <summary>Sends the chunks' current positions, normals and colours (same layout as uploaded).</summary>
    public void Refresh()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var c = chunks[i];
            var m = parts[i];
            // The second argument is raylib's buffer number: 0 positions, 1 texture coordinates, 2
            // normals, 3 colours. Indices are not sent again, so changed triangles need a new
            // GpuMesh.
            Raylib.UpdateMeshBuffer(m, 0, (ReadOnlySpan<Vector3>)c.Positions, 0);
            Raylib.UpdateMeshBuffer(m, 2, (ReadOnlySpan<Vector3>)c.Normals, 0);
            // Upload fills colours and texture coordinates only for chunks that have them, so a
            // chunk must not gain either later.
            if (c.Colors is not null) Raylib.UpdateMeshBuffer(m, 3, (ReadOnlySpan<byte>)c.Colors, 0);
            if (c.TexCoords is not null) Raylib.UpdateMeshBuffer(m, 1, (ReadOnlySpan<Vector2>)c.TexCoords, 0);
        }
    }

    private static Raylib_cs.Mesh Upload(MeshChunk c)
    {
        // raylib's own memory: UnloadMesh frees the CPU arrays too.
        var m = new Raylib_cs.Mesh(c.VertexCount, c.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        c.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        // Indices are 16 bits wide, so a chunk can address at most 65536 vertices.
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (c.TexCoords is not null)
        {
            m.AllocTexCoords();
            c.TexCoords.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        }
        if (c.Colors is not null)
        {
            m.AllocColors();
            c.Colors.AsSpan().CopyTo(m.ColorsAs<byte>());
        }
        // True asks for dynamic buffers, as Refresh may rewrite them often.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in parts) Raylib.UnloadMesh(m);
        parts.Clear();
        // Emptied, not replaced: the list is this mesh's own, and a new one was an allocation for every mesh let go.
        chunks.Clear();
    }
}
