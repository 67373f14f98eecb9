using ToyPress.Engine.Meshes;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Engine meshes on the GPU, uploaded at first use and refreshed only when the mesh's version moved:
/// in place while the triangles stay the same, rebuilt when they changed.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>Meshes not drawn for this many frames give back their GPU memory (destroyed objects' copies).</summary>
    public const int EvictAfterFrames = 120;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Room for a level's worth of meshes going at once: the first eviction in play would otherwise grow it.
    private readonly List<Mesh> stale = new(64);
    private int frame;

    public int Count => entries.Count;

    /// <summary>Uploads performed so far (first uploads and rebuilds), for tests and diagnostics.</summary>
    public int Uploads { get; private set; }

    /// <summary>In-place refreshes performed so far.</summary>
    public int Refreshes { get; private set; }

    /// <summary>The GPU copy of a mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Gpu;
            e.Version = mesh.Version;
            if (e.Gpu is not null && SameLayout(e, mesh))
            {
                MeshChunker.Refresh(e.Gpu.Chunks, mesh.Vertices, mesh.Colors, mesh.Uv, mesh.Triangles, mesh.Normals);
                e.Gpu.Refresh();
                Refreshes++;
                return e.Gpu;
            }
            e.Gpu?.Dispose();
            Fill(e, mesh);
            return e.Gpu;
        }
        var entry = new Entry { Version = mesh.Version, LastUsed = frame };
        Fill(entry, mesh);
        entries[mesh] = entry;
        return entry.Gpu;
    }

    /// <summary>Ends a frame: frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            entries[mesh].Gpu?.Dispose();
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in entries.Values) e.Gpu?.Dispose();
        entries.Clear();
    }

    public void Dispose() => Clear();

    private void Fill(Entry e, Mesh mesh)
    {
        var chunks = MeshChunker.Build(mesh.Vertices, mesh.Colors, mesh.Uv, mesh.Normals, mesh.Triangles);
        e.Gpu = chunks.Count == 0 ? null : new GpuMesh(chunks);
        e.Triangles = (int[])mesh.Triangles.Clone();
        e.VertexCount = mesh.VertexCount;
        e.HasColors = mesh.HasColors;
        e.HasUv = mesh.HasUv;
        Uploads++;
    }

    private static bool SameLayout(Entry e, Mesh mesh)
        => e.VertexCount == mesh.VertexCount && e.HasColors == mesh.HasColors && e.HasUv == mesh.HasUv
           && e.Triangles.AsSpan().SequenceEqual(mesh.Triangles);

    private sealed class Entry
    {
        public GpuMesh? Gpu;
        public int Version;
        public int LastUsed;
        public int[] Triangles = [];
        public int VertexCount;
        public bool HasColors;
        public bool HasUv;
    }
}
