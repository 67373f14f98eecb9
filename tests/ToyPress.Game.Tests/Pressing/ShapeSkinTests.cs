using System.Numerics;
using Mechanics.FragmentedMaterial;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pressing;

public sealed class ShapeSkinTests : IDisposable
{
    private readonly Scene scene = new();

    // A shape of four particles, two at x = -1 and two at x = +1, under a lathe skin of four sides (rings of radius 0.9, 0.8 and 2).
    private static string Text(bool hide) => $$"""
    {
      "assets": {
        "bead": { "kind": "mesh", "primitive": "icosphere", "radius": 0.05 },
        "white": { "kind": "material" },
        "skin": { "kind": "mesh", "primitive": "lathe", "segments": 4, "profile": [[0.9, 0], [0.8, 0.1], [2, 0.2]] }
      },
      "templates": {
        "shape": { "components": [ { "type": "Mechanics.Pressing.PressShape", "vSet": 1 },
                                   { "type": "Mechanics.Pressing.ShapeSkin", "skin": "@skin", "hideParticles": {{(hide ? "true" : "false")}} } ],
          "children": [
            { "id": "skin", "position": [0, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#skin" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "position": [-1, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [-1, 1.1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [1, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [1, 1.1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] }
          ] }
      },
      "objects": []
    }
    """;

    private static readonly ColorRgba Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    private (PressShape Shape, Mesh Skin, MeshRenderer[] Beads) Spawn(bool hide, float shiftX = 0)
    {
        var level = LevelReader.Parse(Text(hide), "skin.json").Build(scene);
        var shape = Templates.Spawn(level.Template("shape").Root.GetComponent<PressShape>()!, new Vector3(shiftX, 0, 0), Quaternion.Identity);
        var beads = shape.GetComponentsInChildren<MaterialParticle>()
            .Select(p => p.GetComponent<MeshRenderer>()!).ToArray();
        // As a press leaves them: the left pair red, the right pair blue.
        for (int i = 0; i < beads.Length; i++) beads[i].Material.Color = beads[i].Transform.Position.X < shiftX ? Red : Blue;
        var skin = shape.GetComponentsInChildren<MeshHolder>().First(h => h.SceneObject.Name == "skin").Mesh;
        scene.Frame(1f / 60f);
        return (shape, skin, beads);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void Each_skin_vertex_takes_the_colour_of_the_nearest_particle(float shiftX)
    {
        var (_, skin, _) = Spawn(hide: true, shiftX);

        Assert.True(skin.HasColors);
        for (int v = 0; v < skin.Vertices.Length; v++)
        {
            var p = skin.Vertices[v];
            // Lathe rings: the ring of radius 0.9 is nearer the left beads only where x < 0; judge by the nearer pair.
            float toLeft = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-1, 0.05f));
            float toRight = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1, 0.05f));
            if (MathF.Abs(toLeft - toRight) < 0.2f || MathF.Abs(p.Z) > 0.2f) continue;
            Assert.Equal(toLeft < toRight ? Red : Blue, skin.Colors[v]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_particles_stay_counted_and_are_drawn_only_when_asked(bool hide)
    {
        var (shape, _, beads) = Spawn(hide);

        Assert.All(beads, b => Assert.Equal(!hide, b.Enabled));
        Assert.Equal(4, shape.MaterialParticles.Count);
    }

    public void Dispose() => scene.Clear();
}
