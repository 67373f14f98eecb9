/*
 * Checks how MeshChunker splits a mesh, computes its normals and refreshes chunks in place after
 * the vertices have moved. Grid makes flat meshes, large enough to force a split or small enough
 * to stay in one chunk, and SourceIndex leads from a chunk's vertices back to the source's.
 * Refresh works on the chunks that Build returned, so Build must come first.
 */
using System.Numerics;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Tests;

public sealed class MeshChunkerTests
{
    private static (Vector3[] V, int[] T) Grid(int cellsX, int cellsZ)
    {
        var v = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
        for (int x = 0; x <= cellsX; x++)
            v[z * (cellsX + 1) + x] = new Vector3(x, 0, z);
        var t = new List<int>();
        for (int z = 0; z < cellsZ; z++)
        for (int x = 0; x < cellsX; x++)
        {
            int a = z * (cellsX + 1) + x, b = a + cellsX + 1;
            // Clockwise seen from above in a left-handed world: a, b (forward), a+1 (right).
            t.AddRange([a, b, a + 1, a + 1, b, b + 1]);
        }
        return (v, t.ToArray());
    }

    [Fact]
    public void LargeMeshSplitsIntoChunksThatKeepEveryTriangle()
    {
        var (v, t) = Grid(300, 300); // 90,601 vertices
        var colors = v.Select(p => new ColorRgba(p.X / 300f, 0, 1)).ToArray();
        var chunks = MeshChunker.Build(v, colors, t);

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 1, MeshChunker.MaxChunkVertices));
        Assert.Equal(t.Length / 3, chunks.Sum(c => c.TriangleCount));

        // Every source triangle comes back, winding reversed, with its vertices' data.
        var source = new HashSet<(int, int, int)>();
        // Reversed winding swaps the last two corners: the first triangle, (0, 301, 1), is
        // expected as (0, 1, 301).
        for (int i = 0; i < t.Length; i += 3) source.Add((t[i], t[i + 2], t[i + 1]));
        foreach (var c in chunks)
        {
            for (int i = 0; i < c.Indices.Length; i += 3)
            {
                var map = c.SourceIndex!;
                // Remove gives false for a triangle that is not in the set, so one that was
                // changed or comes twice fails here, and one that was lost is left for the Empty
                // check below.
                Assert.True(source.Remove((map[c.Indices[i]], map[c.Indices[i + 1]], map[c.Indices[i + 2]])));
            }
            for (int i = 0; i < c.VertexCount; i += 997)
            {
                Assert.Equal(v[c.SourceIndex![i]], c.Positions[i]);
                Assert.Equal(MeshChunker.ToByte(colors[c.SourceIndex[i]].R), c.Colors![4 * i]);
            }
        }
        Assert.Empty(source);
        // Normals are computed over the whole mesh: up on both sides of the seam.
        Assert.All(chunks.SelectMany(c => c.Normals), n => Assert.True(Vector3.Dot(n, Vector3.UnitY) > 0.999f));
    }

    [Fact]
    public void BoxNormalsPointOutwardsAndBadIndicesAreDropped()
    {
        var (v, t) = TestBox.Make(new Vector3(2, 2, 2));
        var normals = MeshChunker.ComputeNormals(v, t);
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(normals[i], v[i]) > 0, $"vertex {i} normal {normals[i]}");

        // Index 99 is past the last vertex, so the added thirteenth triangle is dropped and the
        // box's 12 stay.
        var chunks = MeshChunker.Build(v, [], [.. t, 0, 1, 99]);
        Assert.Single(chunks);
        Assert.Equal(12, chunks[0].TriangleCount);
        Assert.Null(chunks[0].Colors);
        Assert.Null(chunks[0].SourceIndex);
    }

    [Fact]
    public void A_refresh_of_a_moved_mesh_allocates_nothing_and_follows_the_new_shape()
    {
        var (v, t) = Grid(120, 120);
        var colors = v.Select(_ => new ColorRgba(1, 0.5f, 0)).ToArray();
        var chunks = MeshChunker.Build(v, colors, [], t);
        // A ridge along z: the normals on its slope lean away from it.
        for (int i = 0; i < v.Length; i++) v[i].Y = MathF.Max(0, 5 - MathF.Abs(v[i].X - 60));
        // This first refresh computes the new normals and takes any one-off allocations; the
        // second, on the same vertices, is the one measured.
        MeshChunker.Refresh(chunks, v, colors, [], t);
        long before = GC.GetAllocatedBytesForCurrentThread();
        MeshChunker.Refresh(chunks, v, colors, [], t);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Row 20, at 121 vertices a row, three steps either side of the peak at x = 60: both
        // points have height 5 - 3 = 2. The slope there is 1, so the normal's X is about -0.71 on
        // the left and 0.71 on the right, past the limit of 0.5.
        int left = 20 * 121 + 57, right = 20 * 121 + 63;
        Assert.True(chunks[0].Normals[left].X < -0.5f && chunks[0].Normals[right].X > 0.5f,
            $"slope normals {chunks[0].Normals[left]} and {chunks[0].Normals[right]}");
    }
}
