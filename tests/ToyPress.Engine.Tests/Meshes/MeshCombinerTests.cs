/*
 * Checks that MeshCombiner joins several meshes into one with vertices, indices, colours,
 * sub-meshes and bounds all in agreement. The tests build small solids with Primitives, combine
 * them with or without matrices and merging, and compare the result with the sources. MeshChecks
 * then confirms, where the matrix could upset it, that the surface is still closed and faces
 * outward.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

public class MeshCombinerTests
{
    [Fact]
    public void Matrices_place_each_piece_and_indices_are_offset()
    {
        var box = Primitives.Box(1f);
        var ball = Primitives.Box(1f, ColorRgba.Red);
        // Matrices apply left to right, so the second piece is scaled first and then moved. Its
        // half size becomes 1, which puts its right side at 3 + 1 = 4 and its top at 1 + 1 = 2,
        // while the first piece reaches left to -3 - 0.5 = -3.5.
        var combined = MeshCombiner.Combine(
        [
            new CombineInstance(box, Matrix4x4.CreateTranslation(-3, 0, 0)),
            new CombineInstance(ball, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(3, 1, 0)),
        ], mergeSubMeshes: true, useMatrices: true);

        Assert.Equal(box.VertexCount + ball.VertexCount, combined.VertexCount);
        Assert.Equal(box.TriangleCount + ball.TriangleCount, combined.TriangleCount);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(-3.5f, combined.Bounds.Min.X, 4);
        Assert.Equal(4f, combined.Bounds.Max.X, 4);
        Assert.Equal(2f, combined.Bounds.Max.Y, 4);
        Assert.Equal(new Vector3(3, 1, 0) + 2 * ball.Vertices[0], combined.Vertices[box.VertexCount]);
        Assert.Equal(box.Triangles[0], combined.Triangles[0]);
        // The second piece's vertices follow the first's, so its indices must grow by the first's
        // vertex count or they would point into the wrong box.
        Assert.Equal(ball.Triangles[0] + box.VertexCount, combined.Triangles[box.Triangles.Length]);
        // The box had no colours: it comes out white beside the red ball.
        Assert.Equal(ColorRgba.White, combined.Colors[0]);
        Assert.Equal(ColorRgba.Red, combined.Colors[^1]);
        Assert.Null(MeshChecks.ClosedAndConsistent(combined));
        Assert.True(MeshChecks.SignedVolume(combined) > 0);
    }

    [Fact]
    public void Without_matrices_vertices_are_copied_as_they_are()
    {
        var box = Primitives.Box(1f);
        // The translation is there to be ignored: if it were applied, both the vertices and the
        // bounds would shift by 5.
        var combined = MeshCombiner.Combine(
            [new CombineInstance(box, Matrix4x4.CreateTranslation(5, 5, 5))], mergeSubMeshes: true, useMatrices: false);
        Assert.Equal(box.Vertices, combined.Vertices);
        Assert.Equal(box.Bounds, combined.Bounds);
    }

    [Fact]
    public void Unmerged_pieces_stay_separate_sub_meshes()
    {
        var a = Primitives.Box(1f);
        var b = Primitives.Box(2f);
        // Array elements are made without running a constructor, so the first entry's Transform is
        // never assigned. Applied literally, a matrix of zeros would collapse that box onto the
        // origin.
        var entries = new CombineInstance[2];
        entries[0].Mesh = a;
        entries[1].Mesh = b;
        entries[1].Transform = Matrix4x4.CreateTranslation(0, 3, 0);
        var combined = MeshCombiner.Combine(entries, mergeSubMeshes: false, useMatrices: true);
        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(new SubMeshRange(0, a.Triangles.Length), combined.GetSubMesh(0));
        Assert.Equal(new SubMeshRange(a.Triangles.Length, b.Triangles.Length), combined.GetSubMesh(1));
        // An entry never given a matrix stays where it is.
        Assert.Equal(a.Vertices, combined.Vertices[..a.VertexCount]);

        // A single source starts at vertex 0, so its indices need no offset, and only the division
        // into sub-meshes disappears.
        var merged = MeshCombiner.Combine([new CombineInstance(combined, Matrix4x4.Identity)], true, true);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(combined.Triangles, merged.Triangles);
    }

    [Fact]
    public void A_mirroring_matrix_keeps_faces_outward()
    {
        // Mirroring along one axis reverses the winding of a triangle, so the combiner has to swap
        // it back or the signed volume would come out negative.
        var prism = Primitives.Prism(Primitives.StarOutline(5, 1f, 0.4f), 0.3f);
        var mirrored = MeshCombiner.Combine(
            [new CombineInstance(prism, Matrix4x4.CreateScale(-1, 1, 1))], mergeSubMeshes: true, useMatrices: true);
        Assert.True(MeshChecks.SignedVolume(mirrored) > 0);
        Assert.Null(MeshChecks.ClosedAndConsistent(mirrored));
    }

    [Fact]
    public void Combining_into_one_of_the_entries_reads_its_old_data()
    {
        var target = Primitives.Box(1f);
        var other = Primitives.Box(1f);
        int before = target.VertexCount;
        // The target is also a source, so clearing it before reading would lose the first box and
        // halve the vertex count. The entry with a null mesh adds nothing.
        MeshCombiner.CombineInto(target,
        [
            new CombineInstance(target, Matrix4x4.Identity),
            new CombineInstance(null, Matrix4x4.Identity),
            new CombineInstance(other, Matrix4x4.CreateTranslation(2, 0, 0)),
        ], mergeSubMeshes: true, useMatrices: true);
        Assert.Equal(before * 2, target.VertexCount);
        Assert.Equal(2.5f, target.Bounds.Max.X, 4);
    }
}
