/*
 * Checks how a level text turns into layer names, ignored collision pairs, layer masks and
 * animation curves, and which malformed ones are refused. The constructor registers the fixture
 * assembly so that "Fixtures.Gadget" can be found, and each test then parses its text. Layer names
 * and ignored pairs are static state of Layers, so Dispose resets them before the next test.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.Levels;

public sealed class LayerAndCurveTests : IDisposable
{
    private readonly Scene scene = new();

    public LayerAndCurveTests() => LevelReader.RegisterAssembly(typeof(Gadget).Assembly);

    public void Dispose() => Layers.Reset();

    /// <summary>
    /// Both objects name the same "#rise" asset but write their own inline curve; the keys of b
    /// stand in reverse order of time.
    /// </summary>
    private const string Level = """
    {
      "layers": { "Form": 8, "Particles": 9 },
      "ignoreCollisions": [ ["Particles", "UI"] ],
      "assets": { "rise": { "kind": "curve", "keys": [[0, 0], [1, 1]] } },
      "objects": [
        { "id": "a", "layer": "Particles", "components": [ { "type": "Fixtures.Gadget",
          "mask": ["Form", "Default"], "curve": [[0, 0, 0, 0], [1, 2]], "sharedCurve": "#rise" } ] },
        { "id": "b", "components": [ { "type": "Fixtures.Gadget", "curve": [[1, 2], [0, 0, 0, 0]], "sharedCurve": "#rise" } ] }
      ]
    }
    """;

    [Fact]
    public void The_level_names_layers_and_the_pairs_that_never_collide()
    {
        var level = LevelReader.Parse(Level, "layers.json").Build(scene);
        // Form and Particles come from the level, while Default and Water are known without it.
        Assert.Equal((8, 9, 0, 4), (Layers.NameToLayer("Form"), Layers.NameToLayer("Particles"), Layers.NameToLayer("Default"), Layers.NameToLayer("Water")));
        // Particles is layer 9 and UI is layer 5, so this is the pair the level names.
        Assert.True(Layers.GetIgnoreLayerCollision(9, 5));
        Assert.False(Layers.GetIgnoreLayerCollision(9, 8));
        Assert.Equal(9, level.Object("a").Layer);
        // Form sets bit 8 and Default sets bit 0, so the mask is 256 + 1 = 257.
        Assert.Equal((1 << 8) | 1, level.Object("a").GetComponent<Gadget>()!.mask.Value);
    }

    [Fact]
    public void Inline_curves_are_fresh_per_object_and_curve_assets_are_shared()
    {
        var level = LevelReader.Parse(Level, "curves.json").Build(scene);
        var a = level.Object("a").GetComponent<Gadget>()!;
        var b = level.Object("b").GetComponent<Gadget>()!;
        Assert.NotSame(a.curve, b.curve);
        Assert.Same(a.sharedCurve, b.sharedCurve);
        // Two keys [time, value] make the straight line; explicit tangents are kept and keys are sorted.
        Assert.Equal(0.5f, a.sharedCurve!.Evaluate(0.5f), 5);
        Assert.Equal(new Keyframe(0, 0, 0, 0), b.curve!.Keys[0]);
        // The key [1, 2] gives no tangents, so both become the slope from (0, 0) to (1, 2), which
        // is 2.
        Assert.Equal(new Keyframe(1, 2, 2, 2), b.curve.Keys[1]);
    }

    [Theory]
    [InlineData("""{ "layers": { "Water": 9 } }""", "bad.json: layers.Water: \"Water\" already names layer 4")]
    [InlineData("""{ "layers": { "A": 9, "B": 9 } }""", "bad.json: layers.B: layer 9 is already named \"A\"")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Fixtures.Gadget", "mask": ["Nope"] } ] } ] }""",
        "bad.json: objects[0].components[0] (Fixtures.Gadget).mask[0]: unknown layer \"Nope\" (known: Default, TransparentFX, Ignore Raycast, Water, UI)")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Fixtures.Gadget", "curve": [[0, 1, 2]] } ] } ] }""",
        "bad.json: objects[0].components[0] (Fixtures.Gadget).curve[0]: expected a key [time, value] or [time, value, inTangent, outTangent], got a list of 3")]
    [InlineData("""{ "assets": { "c": { "kind": "curve", "key": [] } } }""", "bad.json: assets.c: this curve needs \"keys\"")]
    public void Bad_layers_masks_and_curves_are_refused(string json, string message)
    {
        // Parse alone must throw; Build is not called, so a refused level has put no objects into
        // a scene.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "bad.json"));
        Assert.Equal(message, e.Message);
    }
}
