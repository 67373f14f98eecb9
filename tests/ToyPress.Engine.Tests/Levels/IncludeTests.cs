/*
 * Checks how LevelReader joins included kit files to a level, applies overrides and reports
 * faults. Each test writes JSON under a temp folder with Write and passes the path to
 * LevelReader.ReadFile. It then either builds the plan into a Scene and inspects the objects, or
 * catches a LevelDataException and compares its text. The constructor registers the fixture
 * components and lays out the levels folder; Dispose deletes the whole tree. xUnit makes a new
 * instance for each test case, so no case sees another's files.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

/// <summary>Kits: files a level includes, the values it changes in them, and the faults named where they are.</summary>
public sealed class IncludeTests : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, so cases that run side by side, or a folder
    /// left by an aborted run, cannot collide.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "toypress-kits-" + Guid.NewGuid().ToString("N"));

    public IncludeTests()
    {
        // The JSON below names components by full type name, such as Fixtures.Gadget; registering
        // their assembly lets the reader resolve those names.
        LevelReader.RegisterAssembly(typeof(Gadget).Assembly);
        Directory.CreateDirectory(Path.Combine(root, "levels", "kit"));
        File.WriteAllText(Path.Combine(root, "levels", LevelCatalog.BuildOrderFile), "[]");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates missing folders, overwrites a file of the same name and returns the full path, so a
    /// call can be passed straight to ReadFile.
    /// </summary>
    private string Write(string relative, string json)
    {
        var path = Path.Combine(root, "levels", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    private const string Hud = """
        { "assets": { "ink": { "kind": "token", "word": "blue" } },
          "objects": [ { "id": "title", "position": [1, 2, 3],
                         "components": [ { "type": "Fixtures.Gadget", "speed": 2, "label": "Kit", "partner": "@toyGadget" } ] } ] }
        """;

    [Fact]
    public void A_kit_joins_the_level_in_place_and_refers_to_the_level_s_objects()
    {
        Write("kit/hud.json", Hud);
        // The level sits in levels/dev, yet names "kit/hud.json": include paths start at levels/,
        // not at the folder of the including file.
        var level = Write("dev/toy.json", """
            { "objects": [ { "id": "toyGadget", "components": [ { "type": "Fixtures.Gadget" } ] },
                           { "include": "kit/hud.json" },
                           { "id": "last" } ] }
            """);
        var plan = LevelReader.ReadFile(level);
        var scene = new Scene();
        var built = plan.Build(scene);
        var title = built.Object("title")!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), title.Transform.LocalPosition);
        var gadget = title.GetComponent<Gadget>()!;
        Assert.Equal("Kit", gadget.label);
        Assert.Same(built.Object("toyGadget")!.GetComponent<Gadget>(), gadget.partner);
        // The kit's object stands where the include entry stood, between the level's own two. No
        // object here has a "name", so each one's Name is its id.
        Assert.Equal(new[] { "toyGadget", "title", "last" }, scene.EnumerateObjects().Select(o => o.Name).ToArray());
        // Sources holds the full paths of the included files, without the level itself.
        Assert.Equal(new[] { Path.Combine(root, "levels", "kit", "hud.json") }, plan.Sources);
    }

    [Fact]
    public void An_override_sets_named_values_of_the_kit_s_objects_and_assets()
    {
        Write("kit/hud.json", Hud);
        // Override keys are an object id or "#" and an asset name; inside an object, a component
        // is picked by its type name.
        var level = Write("toy.json", """
            { "include": [ { "include": "kit/hud.json", "override": {
                  "title": { "position": [0, 5, 0], "Fixtures.Gadget": { "label": "Waffle", "count": 3 } },
                  "#ink": { "word": "red" } } } ],
              "objects": [ { "id": "toyGadget", "components": [ { "type": "Fixtures.Gadget", "token": "#ink" } ] } ] }
            """);
        var scene = new Scene();
        var built = LevelReader.ReadFile(level).Build(scene);
        var gadget = built.Object("title")!.GetComponent<Gadget>()!;
        // The label replaces the kit's "Kit", the count is one the kit never wrote, and the speed
        // of 2 stays because the override leaves it out.
        Assert.Equal(("Waffle", 3, 2f), (gadget.label, gadget.count, gadget.speed));
        Assert.Equal(new System.Numerics.Vector3(0, 5, 0), built.Object("title")!.Transform.LocalPosition);
        // The level's own object refers to the kit's asset and sees the overridden word, red
        // instead of blue.
        Assert.Equal("red", built.Object("toyGadget")!.GetComponent<Gadget>()!.token!.Word);
    }

    /// <summary>
    /// Each row holds the level, the text of kit/a.json and the first fault expected, with the
    /// levels folder cut from its path. In the third row the first include climbs out of levels/
    /// and back in and is accepted, so the fault named is include[1], the absolute path.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // A cycle: a → b → a.
        { """{ "include": ["kit/a.json"] }""", """{ "include": ["kit/b.json"] }""",
            "toy.json: in kit/a.json → kit/b.json: include[0]: include cycle: \"kit/a.json\" is already being read" },
        { """{ "include": ["../outside.json"] }""", "{}",
            "toy.json: include[0]: \"../outside.json\" leads out of levels/; an include is a path inside it" },
        { """{ "include": ["kit/../../levels/kit/a.json", "/etc/passwd"] }""", "{}",
            "toy.json: include[1]: \"/etc/passwd\" is an absolute path; an include is a path inside levels/" },
        { """{ "include": ["kit/gone.json"] }""", "{}",
            "toy.json: include[0]: cannot include \"kit/gone.json\": file not found" },
        // The fault inside a kit names the chain and the path in the kit.
        { """{ "include": ["kit/a.json"] }""", """{ "objects": [ { "components": [ { "type": "Fixtures.Gadget", "speed": "fast" } ] } ] }""",
            "toy.json: in kit/a.json: objects[0].components[0] (Fixtures.Gadget).speed: expected a number, got \"fast\"" },
        { """{ "include": [ { "include": "kit/a.json", "override": { "t": { "Fixtures.Gadget": { "speed": "fast" } } } } ] }""",
            """{ "objects": [ { "id": "t", "components": [ { "type": "Fixtures.Gadget" } ] } ] }""",
            "toy.json: include[0].override.t.Fixtures.Gadget.speed: expected a number, got \"fast\"" },
        { """{ "include": [ { "include": "kit/a.json", "override": { "gone": { "name": "x" } } } ] }""", """{ "objects": [ { "id": "t" } ] }""",
            "toy.json: include[0].override.gone.name: \"kit/a.json\" has no object with id \"gone\" in its scene" },
        { """{ "include": [ { "include": "kit/a.json", "override": { "t": { "Fixtures.Gadget": { "speed": 2 } } } } ] }""", """{ "objects": [ { "id": "t" } ] }""",
            "toy.json: include[0].override.t.Fixtures.Gadget.speed: object \"t\" has no Fixtures.Gadget component" },
        { """{ "include": ["kit/a.json"], "objects": [ { "id": "t" } ] }""", """{ "objects": [ { "id": "t" } ] }""",
            "toy.json: objects[0].id: duplicate id \"t\" (in kit/a.json)" },
        { """{ "include": ["kit/a.json"], "assets": { "m": { "kind": "material" } } }""", """{ "assets": { "m": { "kind": "material" } } }""",
            "toy.json: assets.m: asset \"m\" is also made in kit/a.json" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_bad_include_is_named_with_its_chain_and_path(string level, string kitA, string expected)
    {
        Write("kit/a.json", kitA);
        // Written for every row, though only the cycle row reaches it: a includes b, and b asks
        // for a again while a is still being read.
        Write("kit/b.json", """{ "include": ["kit/a.json"] }""");
        Write("outside.json", "{}");
        var path = Write("toy.json", level);
        var e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(path));
        // The message carries the temp folder's full path, which differs on each run; cutting it
        // leaves the text the rows hold.
        Assert.Equal(expected, e.Message.Replace(Path.Combine(root, "levels") + Path.DirectorySeparatorChar, ""));
    }

    [Fact]
    public void Includes_nest_at_most_four_deep_and_one_kit_by_two_routes_joins_once()
    {
        // Files d0 to d3 each include the next and d4 holds an object. From toy.json, d0 is depth
        // 1 and d3 depth 4, so d4 would be the fifth and is refused from within d3.
        for (int i = 0; i < 5; i++) Write($"kit/d{i}.json", i < 4 ? $$"""{ "include": ["kit/d{{i + 1}}.json"] }""" : """{ "objects": [ { "id": "deep" } ] }""");
        var e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(Write("toy.json", """{ "include": ["kit/d0.json"] }""")));
        Assert.EndsWith("toy.json: in kit/d0.json → kit/d1.json → kit/d2.json → kit/d3.json: include[0]: \"kit/d4.json\": includes nest more than 4 deep", e.Message);

        // Both x and y include this file. Were it joined twice, asset "m" would be made twice,
        // which is a fault in the table above.
        Write("kit/shared.json", """{ "assets": { "m": { "kind": "material" } } }""");
        Write("kit/x.json", """{ "include": ["kit/shared.json"] }""");
        Write("kit/y.json", """{ "include": ["kit/shared.json"] }""");
        var plan = LevelReader.ReadFile(Write("toy.json", """{ "include": ["kit/x.json", "kit/y.json"] }"""));
        // Sources follow the reading order, depth first: x, then the shared kit it includes, then
        // y. The second route to the shared kit adds no entry.
        Assert.Equal(new[] { "x.json", "shared.json", "y.json" }, plan.Sources.Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void Every_fault_the_reader_can_get_past_is_collected_in_file_order()
    {
        // A count of 1.5 is a fault inside the kit, so the list can show where kit faults fall
        // among the level's own.
        Write("kit/a.json", """{ "objects": [ { "components": [ { "type": "Fixtures.Gadget", "count": 1.5 } ] } ] }""");
        var path = Write("toy.json", """
            { "include": ["kit/a.json", "kit/gone.json"],
              "objects": [ { "components": [ { "type": "Fixtures.Gadget", "speed": "fast", "sped": 1 } ] },
                           { "layer": "Nope" } ] }
            """);
        var e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(path));
        var lines = e.Problems.Select(p => p.Message.Replace(Path.Combine(root, "levels") + Path.DirectorySeparatorChar, "")).ToArray();
        // The order has two stages. Includes and object settings such as the layer come first,
        // then component fields, with the kit's before the level's because it is included ahead of
        // them. That is why objects[1].layer precedes objects[0]'s speed.
        Assert.Equal(new[]
        {
            "toy.json: include[1]: cannot include \"kit/gone.json\": file not found",
            "toy.json: objects[1].layer: unknown layer \"Nope\" (known: Default, TransparentFX, Ignore Raycast, Water, UI)",
            "toy.json: in kit/a.json: objects[0].components[0] (Fixtures.Gadget).count: expected a whole number, got 1.5",
            "toy.json: objects[0].components[0] (Fixtures.Gadget).speed: expected a number, got \"fast\"",
            "toy.json: objects[0].components[0] (Fixtures.Gadget).sped: unknown field: Gadget has no level-data field \"sped\"",
        }, lines);
        // The exception's own message is the first problem, so a caller that prints only Message
        // still shows one complete fault.
        Assert.Equal(lines[0], e.Message.Replace(Path.Combine(root, "levels") + Path.DirectorySeparatorChar, ""));
    }
}
