/*
 * Checks how a JSON level becomes scene objects and filled component fields. Apart from the
 * field-type check, the tests go through Load, which parses a text and builds it into the test's
 * own scene; they then find objects by id in the LoadedLevel and compare fields. In the texts "@"
 * points to an object or something on it, "#" to an asset and "$" to a template. The constructor
 * registers the fixture components, and Dispose resets the static layer names because Values adds
 * one.
 */
using System.Numerics;
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Tests.Levels;

public sealed class LevelReaderTests : IDisposable
{
    private readonly Scene scene = new();

    public LevelReaderTests() => LevelReader.RegisterAssembly(typeof(Gadget).Assembly);

    public void Dispose() => Physics.Layers.Reset();

    private LoadedLevel Load(string json) => LevelReader.Parse(json, "test.json").Build(scene);

    /// <summary>
    /// Object a fills nearly all of Gadget, while its child b writes only an identity and so shows
    /// the defaults. Since a refers to b, which stands later in the text, a reference can be
    /// resolved only once the object it names exists.
    /// </summary>
    private const string Values = """
    {
      "name": "Values",
      "layers": { "Form": 8 },
      "assets": {
        "pool": { "kind": "guid" },
        "hello": { "kind": "token", "word": "hello" },
        "bye": { "kind": "asset", "type": "Fixtures.Token", "word": "bye" }
      },
      "templates": {
        "bit": { "components": [ { "type": "Fixtures.Gadget", "count": 7 } ] }
      },
      "objects": [
        { "id": "a", "name": "Alpha", "tag": "Player", "layer": "Form", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "scale": [2, 2, 2],
          "components": [ { "type": "Fixtures.Gadget", "speed": 2.5, "count": 3, "flag": true, "label": "@not-a-ref",
            "size": [1, 2], "offset": [1, 2, 3], "turn": [90, 0, 0], "tint": [1, 0.5, 0, 1], "mode": "DragAndTap",
            "optional": 4, "weights": [0.25, 0.75], "points": ["@b", "@a"], "target": "@b", "anchor": "@b",
            "partner": "@b", "friends": ["@self", "@b"], "spawn": "$bit", "prefab": "$bit",
            "slots": [ { "name": "first", "gadget": "@b", "token": "#hello" } ],
            "identity": "#pool", "token": "#bye", "secret": 9, "inherited": 11, "Rank": 4, "enabled": false } ],
          "children": [
            { "id": "b", "name": "Beta", "active": false, "position": [0, 1, 0],
              "components": [ { "type": "Fixtures.Gadget", "identity": "#pool" } ] }
          ] }
      ]
    }
    """;

    [Fact]
    public void Every_value_form_lands_in_its_field()
    {
        var level = Load(Values);
        var a = level.Object("a");
        var b = level.Object("b");
        var g = a.GetComponent<Gadget>()!;
        var gb = b.GetComponent<Gadget>()!;

        Assert.Equal((2.5f, 3, true, "@not-a-ref"), (g.speed, g.count, g.flag, g.label));
        Assert.Equal(new Vector2(1, 2), g.size);
        Assert.Equal(new Vector3(1, 2, 3), g.offset);
        // Three numbers written for a quaternion are Euler angles in degrees, here 90 about X.
        Assert.Equal(Euler.ToQuaternion(90, 0, 0), g.turn);
        Assert.Equal(new ColorRgba(1, 0.5f, 0, 1), g.tint);
        Assert.Equal(Mode.DragAndTap, g.mode);
        Assert.Equal(4f, g.optional);
        Assert.Equal(new[] { 0.25f, 0.75f }, g.weights);
        Assert.Equal(new[] { b.Transform, a.Transform }, g.points);
        Assert.Same(b, g.target);
        Assert.Same(b.Transform, g.anchor);
        Assert.Same(gb, g.partner);
        Assert.Equal(new[] { g, gb }, g.friends);
        Assert.Same(level.Template("bit"), g.spawn);
        // A field of a component type takes that component from the template's root, while spawn
        // above, of type Template, takes the template itself.
        Assert.Same(level.Template("bit").GetComponent<Gadget>(), g.prefab);
        Assert.Equal(7, g.prefab!.count);
        var slot = Assert.Single(g.slots);
        Assert.Equal(("first", gb, "hello"), (slot.name, slot.gadget, slot.token!.Word));
        // Both objects name "#pool", so they hold one and the same instance.
        Assert.Same(g.identity, gb.identity);
        Assert.Equal("bye", g.token!.Word);
        // These three are a private field, a private field of the base class and the backing field
        // of a property with a private setter.
        Assert.Equal((9f, 11f, 4), (g.Secret, g.Inherited, g.Rank));
        // Gadget declares no "enabled" field; the key sets the state of the component itself.
        Assert.False(g.Enabled);
        Assert.True(gb.Enabled);
    }

    [Fact]
    public void Objects_get_name_tag_layer_pose_parent_and_active_flag()
    {
        var level = Load(Values);
        var a = level.Object("a");
        var b = level.Object("b");
        Assert.Equal(("Alpha", "Player", 8), (a.Name, a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        // Because b hangs under a, its local (0, 1, 0) is doubled to (0, 2, 0) and added to a's
        // (1, 2, 3), which gives the (1, 4, 3) checked next within a small tolerance.
        Assert.Same(a.Transform, b.Transform.Parent);
        // The parent turns +90° about Y and doubles the scale: its local +Y stays up.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 3), b.Transform.Position) < 1e-5f, b.Transform.Position.ToString());
        Assert.False(b.ActiveSelf);
        Assert.True(a.ActiveSelf);
        // Only a is a root, as b is reached through its parent.
        Assert.Equal(new[] { a }, scene.Roots);
    }

    [Fact]
    public void Fields_the_file_leaves_out_keep_their_defaults()
    {
        var level = Load(Values);
        var gb = level.Object("b").GetComponent<Gadget>()!;
        // Speed 1, the empty label and the identity turn come from Gadget's initialisers; count
        // has none and stays 0.
        Assert.Equal((1f, 0, "", Quaternion.Identity), (gb.speed, gb.count, gb.label, gb.turn));
        Assert.Empty(gb.weights);
        Assert.Null(gb.optional);
    }

    [Fact]
    public void Identity_assets_are_one_instance_per_name_and_differ_between_names()
    {
        var level = Load("""
        { "assets": { "x": { "kind": "guid" }, "y": { "kind": "guid" } },
          "objects": [ { "id": "p", "components": [ { "type": "Fixtures.Gadget", "identity": "#x" } ] },
                       { "id": "q", "components": [ { "type": "Fixtures.Gadget", "identity": "#x" } ] },
                       { "id": "r", "components": [ { "type": "Fixtures.Gadget", "identity": "#y" } ] } ] }
        """);
        var p = level.Object("p").GetComponent<Gadget>()!.identity;
        Assert.Same(p, level.Object("q").GetComponent<Gadget>()!.identity);
        // The assets x and y are written alike, so only the name tells them apart.
        Assert.NotSame(p, level.Object("r").GetComponent<Gadget>()!.identity);
    }

    [Fact]
    public void Objects_of_the_file_are_created_in_file_order_depth_first()
    {
        var level = Load("""
        { "objects": [ { "name": "1", "children": [ { "name": "1.1" }, { "name": "1.2", "children": [ { "name": "1.2.1" } ] } ] },
                       { "name": "2" } ] }
        """);
        // Depth first puts 1.2.1 before 2, although it is nested two levels deeper.
        Assert.Equal(new[] { "1", "1.1", "1.2", "1.2.1", "2" }, level.Objects.Select(o => o.Name));
        Assert.Equal(new[] { "1", "1.1", "1.2", "1.2.1", "2" }, scene.EnumerateObjects().Select(o => o.Name));
    }

    [Fact]
    public void A_component_with_its_own_type_field_is_named_by_the_component_key()
    {
        // With "component" naming the class, the key "type" is free to fill the Mode field.
        var level = Load("""{ "objects": [ { "id": "t", "components": [ { "component": "Fixtures.Typed", "type": "DragAndTap" } ] } ] }""");
        Assert.Equal(Mode.DragAndTap, level.Object("t").GetComponent<Typed>()!.type);
    }

    [Fact]
    public void An_index_picks_one_of_several_components_of_the_field_type()
    {
        var level = Load("""
        { "objects": [
            { "id": "a", "components": [ { "type": "Fixtures.LifeLog" }, { "type": "Fixtures.Gadget", "label": "first" },
                                         { "type": "Fixtures.Gadget", "label": "second", "friends": ["@self[1]", "@a[0]", "@self"] } ] } ] }
        """);
        // The second Gadget is the one that holds the friends list.
        var friends = level.Object("a").GetComponents<Gadget>()[1].friends;
        Assert.Equal(new[] { "second", "first", "first" }, friends.Select(f => f.label));
    }

    /// <summary>
    /// Unwritable returns null for a type that a level can write. The check also looks at element
    /// types: List&lt;Slot&gt; passes, while List&lt;Queue&lt;int&gt;&gt; fails although it is a
    /// list too.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<Slot>), true)]
    [InlineData(typeof(Transform[]), true)]
    [InlineData(typeof(Physics.LayerMask), true)]
    [InlineData(typeof(IReadOnlyList<Gadget>), true)]
    [InlineData(typeof(Token), true)]
    [InlineData(typeof(Dictionary<string, int>), false)]
    [InlineData(typeof(List<Queue<int>>), false)]
    [InlineData(typeof(char), false)]
    public void Field_types_are_known_to_be_writable_or_not(Type type, bool writable)
        => Assert.Equal(writable, FieldTypeCheck.Unwritable(type) is null);

    [Fact]
    public void Comment_keys_and_trailing_commas_are_allowed()
    {
        // Strict JSON has neither line comments nor trailing commas, and "// note" is a key that
        // the reader has to pass over.
        var level = Load("""
        { "// note": "a comment key", "objects": [ { "id": "a", // inline comment
          "components": [ { "type": "Fixtures.Gadget", "count": 2, }, ], }, ] }
        """);
        Assert.Equal(2, level.Object("a").GetComponent<Gadget>()!.count);
    }
}
