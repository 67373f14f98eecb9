/*
 * Presses the combined surface of a MeshPressLevel and checks which vertices move, where they end
 * up, what is logged and how long the stroke lasts. With isYCut the press flattens what lies under
 * the part; without it, the triangles of the stamp mesh decide which vertices move and how high.
 * The level's constructor runs one frame to combine the meshes and stores the world vertices as
 * Original, which the tests compare with the state after Press. Each level hooks the static
 * DebugLog listener, so it must be disposed before another is built.
 */
using System.Globalization;
using System.Numerics;
using Mechanics.FragmentedMaterial;
using Mechanics.Pressing;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.Pressing;

public sealed class MeshVertexPressTests
{
    /// <summary>
    /// These are the lines a press logs first when the surface is the one holder it finds, which is
    /// why both counts are 1. They are compared exactly, trailing space included.
    /// </summary>
    private static readonly string[] PressHead =
        { "Found Material ", "Particle count data Add", "1", "Pushed particles count : 1", "Vertices added" };

    // The surface's own grid has its first 81 vertices at world height 0.5; the 4 of the patch child follow at −0.2.
    private static bool OwnGrid(int i) => i < 81;

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    public void Flattening_lowers_to_zero_what_stands_above_zero_strictly_inside_the_axis_aligned_footprint(float partTurn)
    {
        // The part is 2 units wide in x and z, so the footprint runs from −1 to 1. A turn of 45
        // degrees must not change which vertices are taken.
        using var level = new MeshPressLevel(isYCut: true, partTurn: partTurn);
        var mesh = level.Surface.Mesh;
        // The press edits this mesh in place, so both numbers must be read beforehand; reading
        // them later would compare the mesh with itself.
        int version = mesh.Version, triangles = mesh.TriangleCount;

        level.Press();

        var now = level.WorldVertices();
        Assert.Equal(level.Original.Length, now.Length);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.True(mesh.Version > version);
        for (int i = 0; i < now.Length; i++)
        {
            var was = level.Original[i];
            // Strict bounds: x = ±1 is outside; a turned press would also take (±1, 0) and (0, ±1).
            bool under = OwnGrid(i) && MathF.Abs(was.X) < 0.99f && MathF.Abs(was.Z) < 0.99f;
            // The patch corners at (±0.5, ±0.5) are also within the footprint, but at height −0.2
            // they are already below zero and must not be raised.
            var expected = under ? new Vector3(was.X, 0, was.Z) : was;
            Assert.True(Vector3.Distance(expected, now[i]) < 1e-5f, $"vertex {i} at {was}: {now[i]}, expected {expected}");
        }
        // The grid step is 0.5, so −0.5, 0 and 0.5 are inside on each axis, which makes 3 × 3 = 9
        // vertices.
        Assert.Equal(9, now.Count(v => v.Y == 0));
        Assert.Equal(PressHead.Append("UP"), level.Log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void Stamping_sets_every_vertex_under_the_stamp_one_unit_above_its_surface_from_above_or_below(float tilt)
    {
        using var level = new MeshPressLevel(isYCut: false, stampRotation: $"[0, 0, {tilt}]");
        // The square reaches 1 unit from its centre, and tilting it about z shortens that to
        // cos(tilt) along x. The small margin keeps vertices at exactly x = ±1 under the flat
        // stamp.
        float reach = MathF.Cos(tilt * MathF.PI / 180) + 1e-4f, slope = MathF.Tan(tilt * MathF.PI / 180);

        level.Press();

        var now = level.WorldVertices();
        int under = 0;
        for (int i = 0; i < now.Length; i++)
        {
            var was = level.Original[i];
            // Edges and the diagonal count as under the square.
            bool isUnder = MathF.Abs(was.X) <= reach && MathF.Abs(was.Z) <= 1;
            // The stamp's centre is at height 2, so its surface plus one unit is 3, changing by
            // the slope along x. At 20 degrees and x = 0.5 that is 3 + 0.5 × 0.364 = 3.182.
            var expected = isUnder ? new Vector3(was.X, 3 + was.X * slope, was.Z) : was;
            Assert.True(Vector3.Distance(expected, now[i]) < 1e-4f, $"vertex {i} at {was}: {now[i]}, expected {expected}");
            if (isUnder) under++;
        }
        // The flat stamp covers 5 × 5 = 25 grid vertices. At 20 degrees the reach is 0.94, which
        // drops the columns at x = ±1 and leaves 3 × 5 = 15. The 4 patch vertices lie below and
        // count in both cases.
        Assert.Equal(tilt == 0 ? 25 + 4 : 15 + 4, under);
        var mesh = level.Surface.Mesh;
        // Moved vertices leave the old bounds behind, so this holds only if the bounds are
        // computed again after the move.
        Assert.Equal(mesh.Vertices.Max(v => v.Y), mesh.Bounds.Max.Y, 5);
        // VertexToDraw is relative to the surface object, which stands at 0.5, so world height 3
        // appears as 2.5.
        Assert.All(level.Action.VertexToDraw, v => Assert.Equal(2.5f + v.X * slope, v.Y, 4));
        Assert.Equal(level.Action.VertexToDraw.Select(v => string.Create(CultureInfo.InvariantCulture, $"Vertex moved to :{v}")),
            level.Log.Where(l => l.StartsWith("Vertex moved to :", StringComparison.Ordinal)));
        // The one-cell stamp has two triangles and so six corner indices: i runs on from 0 to 5
        // while counter starts again at each triangle. Five head lines and these six make the 11
        // taken.
        Assert.Equal(PressHead.Concat(new[]
            {
                "triangle id : 0 counter: 0 i: 0", "triangle id : 0 counter: 1 i: 1", "triangle id : 0 counter: 2 i: 2",
                "triangle id : 1 counter: 0 i: 3", "triangle id : 1 counter: 1 i: 4", "triangle id : 1 counter: 2 i: 5",
            }), level.Log.Take(11));
        Assert.Equal(new[] { "RecalculateBounds", "UP" }, level.Log.TakeLast(2));
    }

    [Fact]
    public void A_vertex_on_the_shared_edge_of_two_stamp_triangles_is_moved_by_both()
    {
        // The height is set from the triangle and not added to the old one, so moving a vertex
        // twice leaves it at the same 2.5.
        using var level = new MeshPressLevel(isYCut: false);

        level.Press();

        // (0, 0) lies on the square's diagonal: both triangles move it, the log and vertexToDraw show it twice.
        Assert.Equal(2, level.Action.VertexToDraw.Count(v => v == new Vector3(0, 2.5f, 0)));
        Assert.Equal(2, level.Count("Vertex moved to :<0, 2.5, 0>"));
    }

    /// <summary>
    /// The first case stands the square upright. The second puts an unrelated member where
    /// sharedMesh would be, so the stamp's holder has no mesh.
    /// </summary>
    [Theory]
    [InlineData("[90, 0, 0]", "\"sharedMesh\": \"#square\"")]
    [InlineData("[0, 0, 0]", "\"// no mesh\": 0")]
    public void A_vertical_or_empty_stamp_moves_nothing(string stampRotation, string stampMesh)
    {
        // Its triangles have no height over the points they contain (the empty stamp's one zero triangle contains them all).
        using var level = new MeshPressLevel(isYCut: false, stampRotation: stampRotation, stampMesh: stampMesh);

        level.Press();

        // The comparison has no tolerance: the vertices must keep their exact values.
        Assert.Equal(level.Original, level.WorldVertices());
        Assert.Empty(level.Action.VertexToDraw);
    }

    /// <summary>
    /// The triangle used is (0, 0), (1, 0), (0, 1). Its long side is x + y = 1, so (0.5, 0.5) is on
    /// the boundary and (1, 1) is beyond it. The points (2, 0) and (−1, 0) lie on the line of the
    /// bottom edge but past its ends, where a check of that edge alone would accept them.
    /// </summary>
    public static TheoryData<Vector2, bool> Points => new()
    {
        { new(0.25f, 0.25f), true },
        { new(1, 1), false },
        { new(0.5f, 0), true },
        { new(0, 0), true },
        { new(0.5f, 0.5f), true },
        { new(-0.01f, 0.5f), false },
        { new(2, 0), false },
        { new(-1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_inside_a_triangle_or_on_its_boundary_whichever_way_the_corners_wind(Vector2 point, bool inside)
    {
        Vector2 a = new(0, 0), b = new(1, 0), c = new(0, 1);
        Assert.Equal(inside, MeshVertexPressTapAction.IsPointInsideTriangle(a, b, c, point));
        // Swapping b and c reverses the winding, and the answer must not change.
        Assert.Equal(inside, MeshVertexPressTapAction.IsPointInsideTriangle(a, c, b, point));
    }

    /// <summary>
    /// The point (3, 3) lies past the last corner (2, 2) and still counts as inside, so for a
    /// triangle without area the answer does not limit the point to the span of its corners.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(3, 3, true)]
    [InlineData(0.5f, 0.6f, false)]
    public void Of_a_triangle_with_corners_on_one_line_only_points_on_that_line_are_inside(float x, float y, bool inside)
        => Assert.Equal(inside, MeshVertexPressTapAction.IsPointInsideTriangle(new(0, 0), new(1, 1), new(2, 2), new(x, y)));

    [Fact]
    public void The_stroke_goes_down_over_twice_the_animation_time_and_up_over_it_divided_by_049_and_blocks_the_tool_meanwhile()
    {
        // With 0.49 the way down takes 2 × 0.49 = 0.98 s and the way up 0.49 / 0.49 = 1 s. The
        // checks at 0.95 s and 1 s, then at 1.95 s and 2 s, sit just before and after each end.
        using var level = new MeshPressLevel(isYCut: true, animationTime: 0.49f);
        level.Tap();

        level.RunSeconds(0.95f);
        Assert.DoesNotContain("UP", level.Log);
        Assert.False(level.Drag.CanBeDragedOrTaped);
        level.RunSeconds(0.05f);
        Assert.Contains("UP", level.Log);
        // At 0.7 the bottom of the part, half a unit below its centre, is at the press height 0.2.
        // Two decimals are enough because the way up has just begun.
        Assert.Equal(0.7f, level.Part.Position.Y, 2);

        // A tap during the stroke is refused with a log line, and the single UP at the end shows
        // that it did not start a second stroke.
        level.Tap();
        Assert.Equal(1, level.Count("Cannot Press!!"));

        level.RunSeconds(0.95f);
        Assert.True(level.Action.IsAnimationGoing);
        Assert.False(level.Drag.CanBeDragedOrTaped);
        level.RunSeconds(0.05f);
        Assert.False(level.Action.IsAnimationGoing);
        Assert.True(level.Drag.CanBeDragedOrTaped);
        Assert.Equal(3, level.Part.Position.Y, 3);
        Assert.Equal(1, level.Count("UP"));
    }

    [Fact]
    public void A_press_over_the_mold_is_refused_and_changes_nothing()
    {
        using var level = new MeshPressLevel(isYCut: true);
        // The block is on the Mold layer, which the action's formLayerMask names, and starts
        // inactive so that it does not stop the presses of the other tests.
        level.Level.Object("block").SetActive(true);
        level.Run(1);

        level.Press();

        Assert.Equal(new[] { "Cannot Press!!" }, level.Log);
        Assert.True(level.Drag.CanBeDragedOrTaped);
        Assert.False(level.Action.IsAnimationGoing);
        Assert.Equal(level.Original, level.WorldVertices());
    }

    [Fact]
    public void A_holder_met_on_the_way_down_is_counted_but_the_combined_mesh_keeps_its_vertices()
    {
        // The pebble hangs at height 1.5, between the part's start at 3 and its lowest point at
        // 0.7, so the part meets it on the way. The added text starts with a comma because it
        // follows the last object of the level.
        using var level = new MeshPressLevel(isYCut: true, extraObjects: """
            , { "id": "pebble", "position": [0.3, 1.5, 0.3], "components": [ { "type": "MeshHolder", "sharedMesh": "#patch" },
                  { "type": "MeshRenderer", "sharedMaterial": "#clay" }, { "type": "BoxCollider", "size": [0.2, 0.2, 0.2] } ] }
            """);
        var pebble = level.Level.Object("pebble").GetComponent<MeshHolder>()!;
        // The copy is needed because a press can change a mesh in place.
        var pebbleVertices = pebble.Mesh.Vertices.ToArray();

        level.Press();

        // The surface comes first and the pebble second, which raises the logged count from 1 to
        // 2.
        Assert.Equal(new[] { level.Surface, pebble }, level.Action.FoundFilters);
        Assert.Contains("Particle count ++", level.Log);
        Assert.Contains("Pushed particles count : 2", level.Log);
        Assert.Equal(level.Original.Length, level.Surface.Mesh.VertexCount);
        Assert.Equal(pebbleVertices, pebble.Mesh.Vertices);
        Assert.Equal(9, level.WorldVertices().Count(v => v.Y == 0));
    }

    [Fact]
    public void Flattening_the_mesh_the_progress_plane_measures_moves_the_press_progress()
    {
        using var level = new MeshPressLevel(isYCut: true, extraObjects: """
            , { "id": "plane", "components": [ { "type": "Mechanics.FragmentedMaterial.VertexHeightProgress", "planeMeshFilter": "@surface",
                  "isFillMode": false, "filledHeight": 0.25, "yCheckLimit": -1, "autoUpdateFrequency": 0.1, "minPressToFinish": 2 } ] }
            """);
        var plane = level.Level.Object("plane").GetComponent<VertexHeightProgress>()!;
        // This is longer than the plane's autoUpdateFrequency of 0.1 s, so a measurement has been
        // made before FillProgress is read.
        level.RunSeconds(0.2f);
        // Before: the 4 patch vertices of 85 are below the filled height.
        Assert.Equal(4f / 85, plane.FillProgress, 5);

        level.Press();

        // The nine flattened vertices at height 0 join the 4 of the patch below the filled height
        // of 0.25, giving 13 of 85.
        Assert.Equal(13f / 85, plane.FillProgress, 5);
    }
}
