/*
 * Checks the generated shapes for the properties rendering depends on: closed surfaces, outward
 * clockwise winding, expected counts and sizes, and rejection of outlines that cannot be filled.
 * Volumes and closedness go through MeshChecks, while other tests walk the index array three at a
 * time and examine each triangle's normal. StarArea and BowlVolume supply expected volumes by
 * formula, independently of the mesh builder.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

public class PrimitivesTests
{
    /// <summary>
    /// Each row holds a builder rather than a mesh, so the shape is made inside the test that uses
    /// it. The capsule of radius 0.5 and height 3 is a cylinder of length 3 - 2 * 0.5 = 2 plus one
    /// whole sphere. The icosphere is compared with the volume of a plain icosahedron, well below
    /// the 4.19 of a unit sphere.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float, float> Solids => new()
    {
        // name, builder, expected volume, relative tolerance (curved shapes are faceted)
        { "box", () => Primitives.Box(new Vector3(1, 2, 3)), 6f, 1e-4f },
        { "sphere", () => Primitives.Sphere(1f, 32), 4f / 3f * MathF.PI, 0.03f },
        { "icosphere", () => Primitives.Icosphere(1f), 2.536f, 0.01f },
        { "cylinder", () => Primitives.Cylinder(1f, 2f, 48), 2f * MathF.PI, 0.01f },
        { "capsule", () => Primitives.Capsule(0.5f, 3f, 32), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.03f },
        { "star prism", () => Primitives.Prism(Primitives.StarOutline(5, 2f, 0.8f), 0.5f), StarArea(5, 2f, 0.8f) * 0.5f, 1e-4f },
        { "bowl", () => Primitives.Bowl(2f, 1f, 0.2f, 64), BowlVolume(2f, 1f, 0.2f), 0.02f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_wound_outward_and_of_the_right_volume(string name, Func<Mesh> build, float volume, float tolerance)
    {
        var mesh = build();
        // This check comes first because a signed volume means something only for a closed,
        // consistently wound surface. Comparing the signed value also catches a shape that is
        // turned entirely inside out.
        Assert.Null(MeshChecks.ClosedAndConsistent(mesh));
        float signed = MeshChecks.SignedVolume(mesh);
        Assert.True(MathF.Abs(signed - volume) <= volume * tolerance, $"{name}: volume {signed}, expected {volume}");
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("icosphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void Convex_solids_face_away_from_their_centre(string name)
    {
        var mesh = name switch
        {
            "box" => Primitives.Box(1f),
            "sphere" => Primitives.Sphere(0.5f, 12),
            "icosphere" => Primitives.Icosphere(0.5f),
            "cylinder" => Primitives.Cylinder(0.5f, 1f, 12),
            _ => Primitives.Capsule(0.5f, 2f, 12),
        };
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // These solids are convex and centred on the origin, so the position of a triangle's
            // centroid doubles as the outward direction. The same shortcut would fail for a hollow
            // shape such as the bowl.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(n, centroid) > 0, $"{name}: triangle {i / 3} faces inward");
        }
        // Vertex normals follow the same rule.
        var normals = mesh.CalculateNormals();
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(normals[i], v[i]) > 0, $"{name}: vertex {i} normal points inward");
    }

    [Fact]
    public void Box_front_face_runs_clockwise_as_a_viewer_in_front_sees_it()
    {
        // A viewer at -Z looks along +Z with +X to the right and +Y up.
        var box = Primitives.Box(2f);
        var v = box.Vertices;
        var t = box.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // The front face of this box lies at Z = -1, so a triangle with any corner off that
            // plane belongs to another face. For corners (-1,-1), (-1,1), (1,1) the cross product
            // below is 0 * 2 - 2 * 2 = -4, which is clockwise.
            if (a.Z > -0.99f || b.Z > -0.99f || c.Z > -0.99f) continue;
            // On the viewer's screen (x right, y up) clockwise means a negative 2D cross product.
            float cross2 = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross2 < 0, $"front triangle {i / 3} runs counter-clockwise");
        }
    }

    [Theory]
    [InlineData(63, 63, 4.0f, 4.0f)]
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(10, 4, 5f, 2f)]
    public void Grid_has_cell_count_plus_one_vertices_a_side_and_faces_up(int cellsX, int cellsZ, float sizeX, float sizeZ)
    {
        var grid = Primitives.Grid(sizeX, sizeZ, cellsX, cellsZ);
        // For 63 by 63 cells this gives 64 * 64 = 4096 vertices, and at two triangles a cell 7938
        // triangles.
        Assert.Equal((cellsX + 1) * (cellsZ + 1), grid.VertexCount);
        Assert.Equal(cellsX * cellsZ * 2, grid.TriangleCount);
        Assert.Equal(new Vector3(sizeX, 0, sizeZ), grid.Bounds.Size);
        Assert.Equal(Vector3.Zero, grid.Bounds.Center);
        var v = grid.Vertices;
        var t = grid.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Normalising first makes the 0.999 limit a test of direction alone, whatever the size
            // of the cells.
            var n = Vector3.Normalize(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            Assert.True(n.Y > 0.999f, $"triangle {i / 3} faces {n}");
        }
        // Rows run along X: the second vertex is one cell to the right of the first.
        Assert.Equal(sizeX / cellsX, v[1].X - v[0].X, 4);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(5, true)]
    [InlineData(8, false)]
    public void Star_prism_has_two_caps_of_n_minus_2_triangles_and_two_per_side(int points, bool reversed)
    {
        var outline = Primitives.StarOutline(points, 2f, 0.9f);
        // Reversing the outline flips its winding, yet the prism must still come out closed and
        // facing outward.
        if (reversed) Array.Reverse(outline);
        var prism = Primitives.Prism(outline, 1f, ColorRgba.Red);
        // Each star point adds a tip and an inner corner. Five points give 10 outline corners,
        // hence 2 * 8 cap triangles and 2 * 10 side triangles, 36 in all.
        int n = points * 2;
        Assert.Equal(2 * (n - 2) + 2 * n, prism.TriangleCount);
        Assert.Null(MeshChecks.ClosedAndConsistent(prism));
        Assert.True(MeshChecks.SignedVolume(prism) > 0);
        Assert.All(prism.Colors, c => Assert.Equal(ColorRgba.Red, c));
        Assert.Equal(-0.5f, prism.Bounds.Min.Y, 5);
        Assert.Equal(0.5f, prism.Bounds.Max.Y, 5);
    }

    [Fact]
    public void Prism_refuses_outlines_that_cannot_be_filled()
    {
        // In this order the edge from (0,0) to (1,1) crosses the edge from (1,0) to (0,1) at the
        // middle. The other two outlines enclose no area: three points on one line, and only two
        // points.
        Vector2[] bowTie = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)];
        Assert.Throws<ArgumentException>(() => Primitives.Prism(bowTie, 1f));
        Assert.Throws<ArgumentException>(() => Primitives.Prism([new(0, 0), new(1, 0), new(2, 0)], 1f));
        Assert.Throws<ArgumentException>(() => Primitives.Prism([new(0, 0), new(1, 0)], 1f));
    }

    [Fact]
    public void Icosphere_has_twenty_triangles()
    {
        var ico = Primitives.Icosphere(0.1f);
        Assert.Equal(20, ico.TriangleCount);
        // The radius is the distance from the centre to the corners; the flat faces lie closer in.
        Assert.All(ico.Vertices, p => Assert.Equal(0.1f, p.Length(), 5));
    }

    [Fact]
    public void Bowl_interior_faces_the_inside()
    {
        var bowl = Primitives.Bowl(2f, 1f, 0.2f, 32);
        var v = bowl.Vertices;
        var t = bowl.Triangles;
        int innerWall = 0, floor = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            var n = Vector3.Normalize(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            float r = new Vector2(c.X, c.Z).Length();
            var radial = Vector3.Normalize(new Vector3(c.X, 0, c.Z));
            // The inner wall stands at radius 2 - 0.2 = 1.8, and flat facets put the centroids
            // slightly inside that, hence the range. Requiring Y above 0 keeps out the rounded
            // corner near the floor.
            if (r > 1.75f && r < 1.81f && c.Y > 0) { innerWall++; Assert.True(Vector3.Dot(n, radial) < -0.9f, "inner wall faces away from the inside"); }
            // The bowl is centred in height, so its underside is at -0.5 and the floor 0.2 above
            // that, at -0.3.
            if (r < 1.6f && MathF.Abs(c.Y - -0.3f) < 1e-3f) { floor++; Assert.True(n.Y > 0.99f, "floor faces down"); }
        }
        // Without this the loop would pass silently if the filters above matched no triangle.
        Assert.True(innerWall > 0 && floor > 0);
        Assert.Equal(new Vector3(4, 1, 4), bowl.Bounds.Size, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The star splits into two triangles per point, each with sides outer and inner and the angle
    /// pi / points between them. For 5, 2 and 0.8 that is 10 * 0.5 * 1.6 * sin 36°, about 4.70.
    /// </summary>
    private static float StarArea(int points, float outer, float inner)
        => points * 2 * 0.5f * outer * inner * MathF.Sin(MathF.PI / points);

    // Solid of revolution: outer cylinder minus the hollow (with its rounded floor corner, approximately).
    private static float BowlVolume(float radius, float depth, float wall)
    {
        float inner = radius - wall;
        float hollow = depth - wall;
        float round = MathF.Min(inner, hollow) * 0.3f;
        // For radius 2, depth 1 and wall 0.2 this is about 12.57 - 8.14 = 4.42, and the corner
        // term below adds about 0.14.
        float full = MathF.PI * radius * radius * depth - MathF.PI * inner * inner * hollow;
        // The rounded corner adds back a ring of (1 - pi/4) round^2 cross-section at radius ~ inner - round/4.
        float corner = (1 - MathF.PI / 4) * round * round * MathF.Tau * (inner - 0.22f * round);
        return full + corner;
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so one
        /// constant keeps equal vectors from ever hashing differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
