/*
 * Checks the asset kinds a level can declare: textures, materials, meshes and sprites. One test
 * parses a level, builds it into a scene and follows the references from components to the
 * finished assets; the other feeds faulty assets to the parser and compares the whole error
 * message. Parsing and building are separate steps, and the faults must surface in the first.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.Levels;

public class AssetKindTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects built into this
    /// scene do not reach another case.
    /// </summary>
    private readonly Scene scene = new();

    /// <summary>
    /// References chain here: the objects point to the material with "#red", which in turn points
    /// to the texture with "#checks". Cup and star name the same material, which is what makes the
    /// sharing check possible. Changing a value means changing the matching assertion below.
    /// </summary>
    private const string Level = """
    {
      "assets": {
        "checks": { "kind": "texture", "pattern": "checker", "colorA": [1, 1, 1, 1], "colorB": [0, 0, 0, 1], "cells": 4 },
        "red": { "kind": "material", "color": [0.9, 0.2, 0.2, 1], "lit": false, "texture": "#checks",
                 "textureOffset": [0.5, 0], "colors": { "_EmissionColor": [0, 1, 0, 1] }, "shininess": 90, "specular": 0.7,
                 "grain": 0.8, "ripple": 0.3 },
        "cup": { "kind": "mesh", "primitive": "cylinder", "radius": 0.5, "height": 1, "segments": 12 },
        "star": { "kind": "mesh", "primitive": "prism", "starPoints": 5, "outerRadius": 2, "innerRadius": 1, "height": 0.5,
                  "color": [1, 1, 0, 1] },
        "grain": { "kind": "mesh", "primitive": "icosphere", "radius": 0.1 },
        "round": { "kind": "sprite", "shape": "Circle", "color": [1, 0.5, 0, 1] }
      },
      "objects": [
        { "id": "cup", "components": [ { "type": "MeshHolder", "sharedMesh": "#cup" }, { "type": "MeshRenderer", "sharedMaterial": "#red" } ] },
        { "id": "star", "components": [ { "type": "MeshHolder", "sharedMesh": "#star" }, { "type": "MeshRenderer", "sharedMaterial": "#red" } ] },
        { "id": "button", "components": [ { "type": "UiRect", "sizeDelta": [300, 300] }, { "type": "Image", "sprite": "#round" } ] }
      ]
    }
    """;

    [Fact]
    public void Engine_assets_are_built_once_and_shared_by_reference()
    {
        var level = LevelReader.Parse(Level, "assets.json").Build(scene);
        var cup = level.Object("cup");
        var star = level.Object("star");
        var material = cup.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Assert.Same compares references, so two equal but separately built materials would fail.
        // A change made to the shared material therefore shows on both objects.
        Assert.Same(material, star.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The material's name is its key in the assets table; the same holds for the cup mesh
        // below.
        Assert.Equal(("red", new ColorRgba(0.9f, 0.2f, 0.2f, 1), false), (material.Name, material.Color, material.Lit));
        // Extra shader colours come from the "colors" map and are looked up by their own key,
        // apart from the main "color".
        Assert.Equal(new ColorRgba(0, 1, 0, 1), material.GetColor("_EmissionColor"));
        Assert.Equal(new Vector2(0.5f, 0), material.MainTextureOffset);
        Assert.Equal((90f, 0.7f), (material.Shininess, material.Specular));
        Assert.Equal((0.8f, 0.3f), (material.Grain, material.Ripple));
        Assert.Equal((TextureKind.Checker, 4), (material.MainTexture!.Kind, material.MainTexture.Cells));

        var mesh = cup.GetComponent<MeshHolder>()!.SharedMesh!;
        Assert.Equal("cup", mesh.Name);
        // A radius of 0.5 gives a width of 1, matching the height. The 12 segments are 30 degrees
        // apart, so the ring can have vertices at all four quarter turns and reach full width on
        // both axes; the tolerance absorbs rounding in the sines and cosines.
        Assert.Equal(new Vector3(1, 1, 1), mesh.Bounds.Size, new Vector3Comparer(1e-4f));
        var starMesh = star.GetComponent<MeshHolder>()!.SharedMesh!;
        // A mesh asset's "color" is written into its vertices, so it is checked on the mesh and
        // not on the material.
        Assert.All(starMesh.Colors, c => Assert.Equal(new ColorRgba(1, 1, 0, 1), c));
        Assert.Equal(SpriteShape.Circle, level.Object("button").GetComponent<Image>()!.sprite!.Shape);
    }

    /// <summary>
    /// The path in a message shows which check spoke: a bad key or value names the key, as in
    /// assets.m.shininess, while a negative radius or a self-reference names just the asset. 1e39
    /// is above the largest float, about 3.4e38, so it is reported as Infinity. In the last case
    /// the asset itself is valid and the blame falls on the field that wants a Mesh.
    /// </summary>
    [Theory]
    [InlineData("""{ "assets": { "m": { "kind": "mesh", "primitive": "donut" } } }""",
        "bad.json: assets.m.primitive: unknown primitive \"donut\" (expected box, sphere, icosphere, cylinder, capsule, grid, prism, bowl or lathe)")]
    [InlineData("""{ "assets": { "m": { "kind": "mesh" } } }""", "bad.json: assets.m: this mesh needs \"primitive\"")]
    [InlineData("""{ "assets": { "m": { "kind": "mesh", "primitive": "box", "radius": 1 } } }""",
        "bad.json: assets.m.radius: unknown key (expected one of kind, primitive, color, size)")]
    [InlineData("""{ "assets": { "m": { "kind": "mesh", "primitive": "sphere", "radius": -1 } } }""",
        "bad.json: assets.m: radius must be a positive number")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "color": "red" } } }""",
        "bad.json: assets.m.color: expected a colour [r, g, b, a], got \"red\"")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "texture": "#m" } } }""", "bad.json: assets.m: asset \"m\" refers to itself")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "shininess": 0 } } }""", "bad.json: assets.m.shininess: must be from 1 to 512, not 0")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "shininess": 1e39 } } }""", "bad.json: assets.m.shininess: Infinity is out of range (expected a number from -10000 to 10000)")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "specular": 1.5 } } }""", "bad.json: assets.m.specular: must be from 0 to 1, not 1.5")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "grain": -0.1 } } }""", "bad.json: assets.m.grain: must be from 0 to 1, not -0.1")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "ripple": 2 } } }""", "bad.json: assets.m.ripple: must be from 0 to 1, not 2")]
    [InlineData("""{ "assets": { "m": { "kind": "material", "grain": "fine" } } }""", "bad.json: assets.m.grain: expected a number, got \"fine\"")]
    [InlineData("""{ "assets": { "m": { "kind": "material" } }, "objects": [ { "components": [ { "type": "MeshHolder", "sharedMesh": "#m" } ] } ] }""",
        "bad.json: objects[0].components[0] (MeshHolder).sharedMesh: asset \"m\" is a Material, not an asset \"#name\" (Mesh)")]
    public void Bad_assets_are_refused(string json, string message)
    {
        // Build is not called, so a fault found only while building would fail this test.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "bad.json"));
        Assert.Equal(message, e.Message);
    }
}
