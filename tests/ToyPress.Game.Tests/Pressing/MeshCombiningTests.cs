/*
 * Checks that CombinedMesh and MeshCombinat merge the meshes of an object and its descendants into
 * the object's own MeshHolder without moving anything in the world. Toy loads the level and
 * CombineNow triggers the merge, by a frame for CombinedMesh and by a button click for
 * MeshCombinat. Combining replaces the toy's own mesh, so expected positions and counts must be
 * read before CombineNow.
 */
using System.Globalization;
using System.Numerics;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.UI;

namespace ToyPress.Game.Tests.Pressing;

public sealed class MeshCombiningTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Scene scene = new();

    /// <summary>
    /// DebugLog is static, so lines left by an earlier test would spoil the exact comparison of log
    /// lines.
    /// </summary>
    public MeshCombiningTests() => DebugLog.Clear();

    public void Dispose() => scene.Clear();

    // A toy of three pieces: its own box, a turned and stretched box child, and a tilted grid grandchild
    // under a half-size child. MeshCombinat combines when the button is clicked.
    private LoadedLevel Toy(string kind, string toyPose, bool bActive = true) => LevelReader.Parse($$"""
        {
          "assets": {
            "box": { "kind": "mesh", "primitive": "box", "size": [1, 2, 3] },
            "grid": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 1, "cellsX": 2, "cellsZ": 1 },
            "clay": { "kind": "material", "color": [0.8, 0.5, 0.3, 1] }
          },
          "objects": [
            { "id": "toy", {{toyPose}}, "components": [
                { "type": "MeshHolder", "sharedMesh": "#box" }, { "type": "MeshRenderer", "sharedMaterial": "#clay" },
                { "type": "Mechanics.Pressing.{{kind}}" } ],
              "children": [
                { "id": "a", "position": [2, 0, 0], "rotation": [0, 90, 0], "scale": [2, 1, 1],
                  "components": [ { "type": "MeshHolder", "sharedMesh": "#box" } ] },
                { "id": "b", "active": {{(bActive ? "true" : "false")}}, "position": [0, 1, -2], "scale": [0.5, 0.5, 0.5], "children": [
                  { "id": "c", "position": [1, 0, 0], "rotation": [30, 0, 45],
                    "components": [ { "type": "MeshHolder", "sharedMesh": "#grid" } ] } ] } ] }{{(kind == "MeshCombinat" ? Button : "")}}
          ]
        }
        """, "toy.json").Build(scene);

    // Nothing in the game calls MeshCombinat.Combine: the level wires it to a button.
    private const string Button = """
        ,
            { "id": "button", "components": [ { "type": "UiRect" }, { "type": "Button",
                "onClick": [ { "target": "@toy", "component": "Mechanics.Pressing.MeshCombinat", "method": "Combine" } ] } ] }
        """;

    /// <summary>
    /// Both poses are bare JSON members without braces, because Toy splices them into the toy
    /// object after its id.
    /// </summary>
    private const string AtOrigin = "\"position\": [0, 0, 0]";
    /// <summary>
    /// Turning, moving and stretching the toy unevenly shows an error if its own transform is left
    /// out of the combination or applied twice.
    /// </summary>
    private const string Placed = "\"position\": [1, 2, 3], \"rotation\": [10, 20, 30], \"scale\": [1.5, 2, 0.5]";

    /// <summary>
    /// Vertices are stored relative to their holder, so pieces under different parents can be
    /// compared only after conversion to world space.
    /// </summary>
    private static Vector3[] World(MeshHolder holder)
        => holder.SharedMesh!.Vertices.Select(v => holder.Transform.TransformPoint(v)).ToArray();

    /// <summary>
    /// The frame runs for both kinds, so the button is clicked on a level that has already had its
    /// first frame.
    /// </summary>
    private void CombineNow(LoadedLevel level, string kind)
    {
        scene.Frame(Dt); // CombinedMesh combines on its first frame
        if (kind == "MeshCombinat") level.Object("button").GetComponent<Button>()!.Click();
    }

    [Theory]
    [InlineData("CombinedMesh", AtOrigin)]
    [InlineData("CombinedMesh", Placed)]
    [InlineData("MeshCombinat", AtOrigin)]
    [InlineData("MeshCombinat", Placed)]
    public void The_combined_mesh_shows_every_piece_where_it_stood_and_the_pieces_are_hidden(string kind, string toyPose)
    {
        var level = Toy(kind, toyPose);
        var toy = level.Object("toy");
        // The order toy, a, c is also the expected vertex order, since the comparison below goes
        // index by index. Object b is left out because it has no MeshHolder.
        var pieces = new[] { "toy", "a", "c" }.Select(id => level.Object(id).GetComponent<MeshHolder>()!).ToArray();
        var expected = pieces.SelectMany(World).ToArray();
        int triangles = pieces.Sum(p => p.SharedMesh!.TriangleCount);

        CombineNow(level, kind);

        var combined = toy.GetComponent<MeshHolder>()!.Mesh;
        Assert.Equal(expected.Length, combined.VertexCount);
        Assert.Equal(triangles, combined.TriangleCount);
        Assert.Equal(1, combined.SubMeshCount);
        // Combined vertices are relative to the toy. Taking them through its transform gives the
        // old world points only if combining removed that transform from the pieces first.
        var drawn = combined.Vertices.Select(v => toy.Transform.TransformPoint(v)).ToArray();
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], drawn[i]) < 1e-4f, $"vertex {i}: {drawn[i]}, expected {expected[i]}");
        // The toy must stay active because it carries the result. Pieces a and c are switched off
        // one by one, while b, which has no mesh, is left as it was.
        Assert.True(toy.ActiveSelf);
        Assert.False(level.Object("a").ActiveSelf);
        Assert.False(level.Object("c").ActiveSelf);
        Assert.True(level.Object("b").ActiveSelf);
    }

    /// <summary>
    /// A box brings 24 vertices, and the grid of 2 × 1 cells brings 3 × 2 = 6. The grid sits under
    /// b, which is inactive here, so MeshCombinat gives 48 and CombinedMesh gives 54.
    /// </summary>
    [Theory]
    [InlineData("MeshCombinat", 24 + 24)]
    [InlineData("CombinedMesh", 24 + 24 + 6)]
    public void An_inactive_piece_is_combined_only_by_CombinedMesh(string kind, int vertices)
    {
        var level = Toy(kind, AtOrigin, bActive: false);

        CombineNow(level, kind);

        var combined = level.Object("toy").GetComponent<MeshHolder>()!.Mesh;
        Assert.Equal(vertices, combined.VertexCount);
        // The index format is 32-bit even for these few vertices, so it does not depend on the
        // mesh size.
        Assert.Equal(MeshIndexFormat.UInt32, combined.IndexFormat);
        Assert.False(level.Object("b").ActiveSelf);
        // ActiveSelf is c's own flag and ignores the inactive parent. It stays true when
        // MeshCombinat skips c, and turns false when CombinedMesh takes c in and hides it.
        Assert.Equal(kind == "MeshCombinat", level.Object("c").ActiveSelf);
    }

    [Fact]
    public void CombinedMesh_logs_each_entry_and_a_second_call_combines_every_holder_again()
    {
        var level = Toy("CombinedMesh", Placed);
        var own = level.Object("toy").GetComponent<MeshHolder>()!;

        scene.Frame(Dt);

        Assert.Equal(new[] { "Mesh info on id 0 :box (Mesh)", "Mesh info on id 1 :box (Mesh)", "Mesh info on id 2 :grid (Mesh)" }, DebugLog.Lines);
        // This mesh has 24 + 24 + 6 = 54 vertices, so the second call should give 2 × (54 + 24 +
        // 6) = 168.
        var first = own.Mesh;
        var combinedMesh = level.Object("toy").GetComponent<CombinedMesh>()!;
        // Lines must start empty here, so that index 3 below is the fourth line of the second
        // call.
        DebugLog.Clear();

        combinedMesh.Combine();

        // The list is not emptied between calls: the three holders of the first call stay and are
        // found again as entries 3 to 5. The toy's own holder is therefore entry 0 and entry 3.
        Assert.Equal(6, combinedMesh.meshFilters.Count);
        Assert.Equal(6, combinedMesh.combine.Length);
        Assert.Equal("Mesh info on id 3 :Combined Mesh (Mesh)", DebugLog.Lines[3]);
        // The own holder brings the first combination, twice; the two pieces come twice as well.
        Assert.Equal(2 * (first.VertexCount + 24 + 6), own.Mesh.VertexCount);
        var firstDrawn = first.Vertices.Select(v => own.Transform.TransformPoint(v));
        // The first 54 vertices come from entry 0, the earlier combination. They must draw where
        // they did before, so combining again does not apply the toy's transform a second time.
        var nowDrawn = own.Mesh.Vertices.Take(first.VertexCount).Select(v => own.Transform.TransformPoint(v));
        Assert.All(firstDrawn.Zip(nowDrawn), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-4f));
    }

    [Theory]
    [InlineData("MeshCombinat")]
    [InlineData("CombinedMesh")]
    public void A_combiner_without_its_renderer_is_refused_when_the_level_is_read(string kind)
    {
        // Parse alone throws, before any scene is involved, so a level with this mistake never
        // gets as far as Build.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse($$"""
            { "objects": [ { "components": [ { "type": "MeshHolder" }, { "type": "Mechanics.Pressing.{{kind}}" } ] } ] }
            """, "toy.json"));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture,
            $"toy.json: objects[0].components[1] (Mechanics.Pressing.{kind}): Mechanics.Pressing.{kind} cannot be added without a MeshRenderer on the same object"),
            e.Message);
    }
}
