/*
 * Pins the rules Mesh keeps about its own data: which arrays are shared and which copied, when
 * bounds and version change, and which assignments are refused. Most tests start from the small
 * named mesh that Triangle builds and then read its properties back after a change. The last test
 * covers Bounds by itself.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

public class MeshTests
{
    /// <summary>
    /// Vertices are assigned before triangles because the index setter checks against the vertices
    /// already present.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh("tri");
        m.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        m.Triangles = [0, 1, 2];
        return m;
    }

    [Fact]
    public void Bounds_follow_the_vertices_when_recalculated()
    {
        var m = new Mesh();
        m.Vertices = [new(-1, 2, 0), new(3, -2, 5), new(0, 0, 1)];
        // Assigning vertices leaves the bounds alone; they change only with the explicit call that
        // follows.
        Assert.Equal(default, m.Bounds);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(-1, -2, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(3, 2, 5), m.Bounds.Max);
        Assert.Equal(new Vector3(1, 0, 2.5f), m.Bounds.Center);
        Assert.Equal(new Vector3(4, 4, 5), m.Bounds.Size);

        // With no vertices there is no minimum or maximum to find, so the result must fall back to
        // default bounds.
        m.Clear();
        m.RecalculateBounds();
        Assert.Equal(default, m.Bounds);
    }

    [Fact]
    public void Array_getters_hand_out_the_mesh_arrays_and_changes_bump_the_version()
    {
        var m = Triangle();
        var verts = m.Vertices;
        Assert.Same(verts, m.Vertices);
        int v0 = m.Version;
        // Writing into the shared array bypasses the setter, so the mesh cannot notice it.
        // MarkChanged is what raises the version for code that compares versions.
        verts[1].Y = 5;
        m.MarkChanged();
        Assert.Equal(5, m.Vertices[1].Y);
        Assert.True(m.Version > v0);

        // Setters copy: the caller's array stays the caller's.
        var mine = new Vector3[] { new(1, 1, 1), new(2, 2, 2), new(3, 3, 3) };
        int v1 = m.Version;
        m.Vertices = mine;
        mine[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 1, 1), m.Vertices[0]);
        Assert.NotSame(mine, m.Vertices);
        Assert.True(m.Version > v1);
        int v2 = m.Version;
        m.RecalculateBounds();
        Assert.True(m.Version > v2);
    }

    [Fact]
    public void Colours_must_match_the_vertices_and_follow_a_new_vertex_count()
    {
        var m = Triangle();
        Assert.False(m.HasColors);
        Assert.Throws<ArgumentException>(() => m.Colors = [ColorRgba.Red]);
        m.Colors = [ColorRgba.Red, ColorRgba.Green, ColorRgba.Blue];
        Assert.True(m.HasColors);

        // Growing from three vertices to four keeps the existing colours in place and fills the
        // new slot with white, so the colour and vertex counts still match.
        m.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];
        Assert.Equal([ColorRgba.Red, ColorRgba.Green, ColorRgba.Blue, ColorRgba.White], m.Colors);
    }

    [Fact]
    public void Triangles_out_of_range_are_refused_with_the_mesh_named()
    {
        var m = Triangle();
        var e = Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]);
        Assert.Contains("'tri'", e.Message);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        // Shrinking below what the triangles use would leave them dangling.
        Assert.Throws<ArgumentException>(() => m.Vertices = [Vector3.Zero]);
        // The refused assignment must leave the old vertices in place, so the check has to come
        // before anything is stored.
        Assert.Equal(3, m.VertexCount);
    }

    [Fact]
    public void Clone_is_independent_and_keeps_the_name()
    {
        var m = Triangle();
        m.Colors = [ColorRgba.Red, ColorRgba.Red, ColorRgba.Red];
        var c = m.Clone();
        // These writes go straight into the clone's own arrays; a clone sharing storage with its
        // source would change m as well.
        c.Vertices[0] = new Vector3(9, 9, 9);
        c.Colors[0] = ColorRgba.Blue;
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        Assert.Equal(ColorRgba.Red, m.Colors[0]);
        Assert.Equal("tri", c.Name);
        Assert.Equal("tri (Mesh)", c.ToString());
    }

    [Fact]
    public void Sixteen_bit_format_caps_the_vertex_count()
    {
        // The grid has 301 * 301 = 90601 vertices, more than a sixteen-bit index can reach, so it
        // needs the wider format and cannot be narrowed afterwards.
        var grid = Primitives.Grid(1, 1, 300, 300);
        Assert.Equal(MeshIndexFormat.UInt32, grid.IndexFormat);
        Assert.Throws<InvalidOperationException>(() => grid.IndexFormat = MeshIndexFormat.UInt16);
        var small = Triangle();
        small.IndexFormat = MeshIndexFormat.UInt16;
        Assert.Throws<InvalidOperationException>(() => small.Vertices = new Vector3[Mesh.MaxUInt16Vertices + 1]);
    }

    [Fact]
    public void Bounds_transformed_cover_the_moved_corners()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The scale applies first, then a 45 degree turn about Y, then the move. A half size of 1
        // becomes 2 in Y, and in X the turned corner reaches cos 45° + sin 45° = √2.
        var m = Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = b.Transformed(m);
        Assert.Equal(10, w.Center.X, 4);
        Assert.Equal(2f, w.Extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2), w.Extents.X, 4);

        var e = new Bounds(Vector3.Zero, Vector3.Zero);
        e.Encapsulate(new Vector3(1, -1, 2));
        Assert.Equal(new Vector3(0, -1, 0), e.Min);
        // The point just added is itself a corner of the box, so the limits count as inside.
        Assert.True(e.Contains(new Vector3(1, -1, 2)));
        Assert.False(e.Contains(new Vector3(1.01f, 0, 0)));
    }
}
