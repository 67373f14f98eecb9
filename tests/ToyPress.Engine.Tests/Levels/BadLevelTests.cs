/*
 * Checks that faulty level data is refused with one exact message and that valid input close to
 * the limits is accepted. Cases and Missing pair JSON text with the message expected from
 * LevelReader.Parse, while Files names things on disk that ReadFile must refuse. With and Two
 * supply a fixed level, so that a faulty component sits at a known path. The fixture assembly has
 * to be registered before parsing, because the JSON names its types. The last test goes through
 * LevelLoader to show that a refusal leaves the running scene as it was.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

public class BadLevelTests
{
    /// <summary>
    /// Component types such as Fixtures.Gadget, and the token asset kind, live in the fixture
    /// assembly, and registering it lets the reader resolve them. xUnit runs this constructor
    /// before each test case, so registering the same assembly again must do no harm.
    /// </summary>
    public BadLevelTests() => LevelReader.RegisterAssembly(typeof(Gadget).Assembly);

    private const string Two = """
        { "id": "a", "components": [ { "type": "Fixtures.Gadget" } ] },
        { "id": "b", "components": [ { "type": "Fixtures.LifeLog" } ] }
    """;

    /// <summary>
    /// Puts the keys under test on a third object, c, after the two fixed ones, which is why the
    /// expected paths begin with objects[2].components[0]. The argument is raw JSON pasted in after
    /// a comma, so it must hold at least one member. With the doubled dollar sign, single braces
    /// are plain JSON and double braces insert a value.
    /// </summary>
    private static string With(string gadgetKeys) =>
        $$"""{ "objects": [ {{Two}}, { "id": "c", "components": [ { "type": "Fixtures.Gadget", {{gadgetKeys}} } ] } ] }""";

    /// <summary>
    /// Limits for a whole level are counted in the order of the assets, and the blame falls on the
    /// one that crosses the line. A grid of 500 by 500 cells has 501 * 501 = 251001 vertices; four
    /// of them make 1004004, and the fifth, a4, brings 1255005, more than 1048576. In the same way
    /// sixteen textures of 1024 by 1024 fill the 16777216 pixels exactly, so the seventeenth, a16,
    /// is refused.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "{ \"objects\": [ { \"id\": \"a\",\n  \"name\" \"x\" } ] }",
            "bad.json: invalid JSON at line 2: '\"' is invalid after a property name. Expected a ':'." },
        { "[]", "bad.json: a level file is a JSON object" },
        { """{ "objcts": [] }""", "bad.json: objcts: unknown key (expected one of name, layers, ignoreCollisions, assets, templates, objects, include)" },
        { """{ "objects": [ { "id": "a", "colour": 1 } ] }""",
            "bad.json: objects[0].colour: unknown key (expected one of id, name, tag, layer, active, position, rotation, scale, components, children)" },
        { """{ "objects": [ { "components": [ { "type": "Mechanics.Nope" } ] } ] }""",
            "bad.json: objects[0].components[0].type: unknown component type \"Mechanics.Nope\"" },
        { """{ "objects": [ { "components": [ { "speed": 1 } ] } ] }""",
            "bad.json: objects[0].components[0]: a component needs a \"type\"" },
        { With("\"sped\": 1"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).sped: unknown field: Gadget has no level-data field \"sped\"" },
        { With("\"runtimeCounter\": 1"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).runtimeCounter: Gadget.runtimeCounter is runtime state, not level data" },
        { With("\"speed\": \"fast\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).speed: expected a number, got \"fast\"" },
        { With("\"count\": 1.5"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).count: expected a whole number, got 1.5" },
        { With("\"offset\": [1, 2]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).offset: expected [x, y, z], got a list of 2" },
        { With("\"mode\": \"Dragging\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).mode: expected one of Idle, DragAndTap, got \"Dragging\"" },
        { With("\"weights\": [1, \"x\"]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).weights[1]: expected a number, got \"x\"" },
        { With("\"enabled\": 0"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).enabled: expected true or false, got 0" },
        { With("\"partner\": \"@restPoint\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).partner: no object with id \"restPoint\"" },
        { With("\"partner\": \"@b\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).partner: object \"b\" has no Fixtures.Gadget component" },
        { With("\"partner\": \"@a[1]\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).partner: object \"a\" has 1 Fixtures.Gadget component(s), so there is no [1]" },
        { With("\"target\": \"@a[0]\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).target: \"@a[0]\": [0] picks a component, but this field takes a reference \"@id\"" },
        { With("\"partner\": 3"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).partner: expected a reference \"@id\" to an object with a Fixtures.Gadget, got 3" },
        { With("\"token\": { \"word\": \"x\" }"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).token: expected an asset \"#name\" (Fixtures.Token), got an object" },
        { With("\"speed\": \"@a\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).speed: expected a number, got \"@a\"" },
        { With("\"slots\": [ { \"gadget\": \"@nobody\" } ]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).slots[0].gadget: no object with id \"nobody\"" },
        { With("\"spawn\": \"$ghost\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).spawn: no template named \"ghost\"" },
        { With("\"identity\": \"#ghost\""),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).identity: no asset named \"ghost\"" },
        { """{ "assets": { "t": { "kind": "token" } }, "objects": [ { "components": [ { "type": "Fixtures.Gadget", "identity": "#t" } ] } ] }""",
            "bad.json: objects[0].components[0] (Fixtures.Gadget).identity: asset \"t\" is a Fixtures.Token, not an asset \"#name\" (IdentityAsset)" },
        { """{ "assets": { "t": { "kind": "wood" } } }""",
            "bad.json: assets.t.kind: unknown asset kind \"wood\"; see docs/level-data.md" },
        { """{ "objects": [ { "id": "a" }, { "children": [ { "id": "a" } ] } ] }""",
            "bad.json: objects[1].children[0].id: duplicate id \"a\"" },
        { """{ "objects": [ { "layer": "Form" } ] }""",
            "bad.json: objects[0].layer: unknown layer \"Form\" (known: Default, TransparentFX, Ignore Raycast, Water, UI)" },
        { """{ "layers": { "Form": 8 }, "ignoreCollisions": [ ["Form", "Sand"] ] }""",
            "bad.json: ignoreCollisions[0][1]: unknown layer \"Sand\" (known: Default, TransparentFX, Ignore Raycast, Water, UI, Form)" },
        { """{ "layers": { "Form": 40 } }""", "bad.json: layers.Form: expected a layer number 0..31, got 40" },
        { """{ "templates": { "t": { "components": [ { "type": "Fixtures.Gadget", "partner": "@x" } ] } } }""",
            "bad.json: templates.t.components[0] (Fixtures.Gadget).partner: no object with id \"x\" in template \"t\" or in the level" },
        { """{ "templates": { "t": { "components": [ { "type": "Fixtures.LifeLog" } ] } }, "objects": [ { "components": [ { "type": "Fixtures.Gadget", "prefab": "$t" } ] } ] }""",
            "bad.json: objects[0].components[0] (Fixtures.Gadget).prefab: template \"t\" has no Fixtures.Gadget component on its root" },
        { """{ "objects": [ { "id": "a", "id": "b" } ] }""", "bad.json: objects[0].id: duplicate key" },
        { With("\"limited\": 10.5"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).limited: 10.5 is out of range (expected a number from 0 to 10)" },
        { With("\"limited\": 1e400"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).limited: Infinity is out of range (expected a number from 0 to 10)" },
        { With("\"few\": -1"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).few: -1 is out of range (expected a number from 0 to 100)" },
        { With("\"bounded\": [0, 1.5, 0]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).bounded[1]: 1.5 is out of range (expected a number from -1 to 1)" },
        // Numbers without a range of their own keep to the world's; colours to 0..1.
        { With("\"count\": 20000"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).count: 20000 is out of range (expected a number from -10000 to 10000)" },
        { With("\"weights\": [1, 1e30]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).weights[1]: 1e30 is out of range (expected a number from -10000 to 10000)" },
        { With("\"tint\": [1, 1.5, 0, 1]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).tint[1]: 1.5 is out of range (expected a number from 0 to 1)" },
        { With("\"turn\": [0, 1e39, 0]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).turn[1]: Infinity is out of range (expected a number from -10000 to 10000)" },
        { """{ "assets": { "c": { "kind": "clip", "tracks": [ { "keys": [ { "time": -1e5 } ] } ] } } }""",
            "bad.json: assets.c.tracks[0].keys[0].time: -1e5 is out of range (expected a number from -10000 to 10000)" },
        { With("\"curve\": [[0, 0], [1, 1e12]]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).curve[1][1]: 1e12 is out of range (expected a number from -10000 to 10000)" },
        { """{ "objects": [ { "scale": [1e39, 1, 1] } ] }""",
            "bad.json: objects[0].scale[0]: Infinity is out of range (expected a number from -10000 to 10000)" },
        { """{ "objects": [ { "position": [0, 1e400, 0] } ] }""",
            "bad.json: objects[0].position[1]: Infinity is out of range (expected a number from -10000 to 10000)" },
        { """{ "objects": [ { "rotation": [0, 0, 12345] } ] }""",
            "bad.json: objects[0].rotation[2]: 12345 is out of range (expected a number from -10000 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "BoxCollider", "size": [1e20, 1, 1] } ] } ] }""",
            "bad.json: objects[0].components[0] (BoxCollider).size[0]: 1e20 is out of range (expected a number from 0.001 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "BoxCollider", "size": [1, 0, 1] } ] } ] }""",
            "bad.json: objects[0].components[0] (BoxCollider).size[1]: 0 is out of range (expected a number from 0.001 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "SphereCollider", "radius": 1e-30 } ] } ] }""",
            "bad.json: objects[0].components[0] (SphereCollider).radius: 1e-30 is out of range (expected a number from 0.001 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "CapsuleCollider", "radius": 0 } ] } ] }""",
            "bad.json: objects[0].components[0] (CapsuleCollider).radius: 0 is out of range (expected a number from 0.001 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "Rigidbody", "mass": 0 } ] } ] }""",
            "bad.json: objects[0].components[0] (Rigidbody).mass: 0 is out of range (expected a number from 0.001 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "BoxCollider", "center": [0, 3.4e38, 0] } ] } ] }""",
            "bad.json: objects[0].components[0] (BoxCollider).center[1]: 3.4e38 is out of range (expected a number from -10000 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "ParticleEffect", "rate": 1e9 } ] } ] }""",
            "bad.json: objects[0].components[0] (ParticleEffect).rate: 1e9 is out of range (expected a number from 0 to 10000)" },
        { """{ "objects": [ { "components": [ { "type": "ParticleEffect", "maxParticles": 2147483647 } ] } ] }""",
            "bad.json: objects[0].components[0] (ParticleEffect).maxParticles: 2147483647 is out of range (expected a number from 0 to 10000)" },
        { """{ "assets": { "m": { "kind": "material", "color": [0.5, 0.5, -0.1, 1] } } }""",
            "bad.json: assets.m.color[2]: -0.1 is out of range (expected a number from 0 to 1)" },
        { """{ "assets": { "m": { "kind": "mesh", "primitive": "sphere", "segments": 100000 } } }""",
            "bad.json: assets.m.segments: 100000 is out of range (expected a number from 3 to 256)" },
        { """{ "assets": { "m": { "kind": "mesh", "primitive": "grid", "cellsX": 2147483647 } } }""",
            "bad.json: assets.m.cellsX: 2147483647 is out of range (expected a number from 1 to 1000)" },
        { """{ "assets": { "m": { "kind": "mesh", "primitive": "grid", "cellsX": 1000, "cellsZ": 1000 } } }""",
            "bad.json: assets.m.cellsZ: this mesh would have 1002001 vertices, more than the 262144 a mesh may have" },
        { """{ "assets": { "m": { "kind": "mesh", "primitive": "prism", "starPoints": 1000000 } } }""",
            "bad.json: assets.m.starPoints: 1000000 is out of range (expected a number from 2 to 1000)" },
        { """{ "assets": { "m": { "kind": "mesh", "primitive": "box", "size": [1, 0, 1] } } }""",
            "bad.json: assets.m: size must be a positive number" },
        { """{ "assets": { "t": { "kind": "texture", "pattern": "checker", "size": 46341 } } }""",
            "bad.json: assets.t.size: 46341 is out of range (expected a number from 1 to 1024)" },
        { Assets(17, """{ "kind": "texture", "pattern": "stripes", "size": 1024 }"""),
            "bad.json: assets.a16.size: the level's generated textures would have 17825792 pixels together, more than the 16777216 a level may have" },
        { Assets(5, """{ "kind": "mesh", "primitive": "grid", "cellsX": 500, "cellsZ": 500 }"""),
            "bad.json: assets.a4.cellsZ: the level's meshes would have 1255005 vertices together, more than the 1048576 a level may have" },
        { With("\"weights\": [" + string.Join(", ", Enumerable.Repeat("0", 10_001)) + "]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).weights: 10001 items are more than the 10000 a level may have here" },
        { """{ "objects": [ """ + string.Join(", ", Enumerable.Repeat("{}", 10_001)) + " ] }",
            "bad.json: objects[10000]: 10001 objects are more than the 10000 a level may have here" },
    };

    public static TheoryData<string, string> Missing => new()
    {
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Fixtures.Needy" } ] } ] }""",
            "bad.json: objects[0].components[0] (Fixtures.Needy).partner: missing: Fixtures.Needy needs a reference \"@id\" to an object with a Fixtures.Gadget" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Fixtures.Needy", "partner": null } ] } ] }""",
            "bad.json: objects[0].components[0] (Fixtures.Needy).partner: cannot be null: Fixtures.Needy needs a reference \"@id\" to an object with a Fixtures.Gadget" },
        { """{ "templates": { "t": { "components": [ { "type": "Fixtures.Needy" } ] } } }""",
            "bad.json: templates.t.components[0] (Fixtures.Needy).partner: missing: Fixtures.Needy needs a reference \"@id\" to an object with a Fixtures.Gadget" },
        { With("\"friends\": [\"@a\", null]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).friends[1]: expected a reference \"@id\" to an object with a Fixtures.Gadget, got null" },
        { With("\"points\": [null]"),
            "bad.json: objects[2].components[0] (Fixtures.Gadget).points[0]: expected a reference \"@id\", got null" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_reference_a_component_cannot_work_without_is_refused_when_missing_or_null(string json, string message)
    {
        // The reference is checked while parsing, before any component exists that could run
        // without it.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "bad.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Optional_references_and_items_declared_nullable_may_stay_empty()
    {
        // The counterpart of the refusals above. Needy gets the partner it requires from the
        // Gadget on its own object, so a component may refer to a sibling through the id of the
        // object that holds both.
        var json = """{ "objects": [ { "id": "a", "components": [ { "type": "Fixtures.Gadget" }, { "type": "Fixtures.Needy", "partner": "@a", "maybe": [null, "@a"] } ] } ] }""";
        var needy = LevelReader.Parse(json, "ok.json").Build(new Scene()).Object("a").GetComponent<Needy>()!;
        // A null in the list keeps its place, so the item after it stays at index 1 and resolves
        // to the same Gadget as partner does.
        Assert.Equal(new Gadget?[] { null, needy.partner }, needy.maybe);
        // The Gadget leaves out its own partner, which is optional there, and the field stays
        // null.
        Assert.Null(needy.partner.partner);
    }

    /// <summary>A level of n alike assets a0, a1, ...</summary>
    private static string Assets(int n, string asset)
        => "{ \"assets\": { " + string.Join(", ", Enumerable.Range(0, n).Select(i => $"\"a{i}\": {asset}")) + " } }";

    /// <summary>
    /// Some numbers are picked for how they are stored. 1e30 fits in a float and is quoted as
    /// written, while 1e39 is beyond the float maximum of about 3.4e38 and shows as Infinity. 46341
    /// is the smallest whole number whose square overflows a 32-bit int, and the limit of 1024
    /// stops it. A grid of 1000 by 1000 cells has both keys in range, yet needs 1001 * 1001 =
    /// 1002001 vertices, so their product is refused and cellsZ is named.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_level_data_is_refused_with_one_message_naming_file_path_and_fault(string json, string message)
    {
        // Parse alone must find the fault, including dangling references and assets of the wrong
        // type, so that nothing is built from bad data.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "bad.json"));
        // The full text is compared, including the lists of known keys and layers. Adding a key to
        // level objects, for example, changes the expected message in this table as well.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The first value picks what the test below puts on disk and also names the file; the second
    /// is the message after the path. In the latin1 row the bad byte follows 13 ASCII bytes, the
    /// text from the opening brace to "Cr", so its offset counted from zero is 13.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { "missing", "file not found" },
        { "folder", "is a folder, not a file" },
        { "pipe", "is not a regular file (a pipe, a device or a socket)" },
        { "device", "is not a regular file (a pipe, a device or a socket)" },
        { "huge", "is larger than 16 MB" },
        { "latin1", "not UTF-8 text (a bad byte at offset 13)" },
        { "stray", "invalid JSON at line 1: 't{ \"objects\": [ { \"id\": ...' is an invalid JSON literal. Expected the literal 'true'." },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_level_file_that_cannot_be_read_is_one_line_naming_it(string kind, string fault)
    {
        using var dir = new Services.TempFolder();
        var path = dir.File(kind + ".json");
        // There is no case for "missing": its path is left without a file, which is the fault
        // under test.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // Where a pipe cannot be made, the case ends here without checking anything; the
            // device case does the same when the system offers none.
            case "pipe": if (!Services.SpecialFiles.TryMakePipe(path)) return; break;
            // The path is replaced by the device's own, and the expected message is built from the
            // new value.
            case "device": path = Services.SpecialFiles.EndlessDevice ?? ""; if (path == "") return; break;
            case "huge":
                // One byte past the limit is the smallest file that must be refused. Setting the
                // length avoids preparing 16 MB of content, and the using statement closes the
                // file before the reader opens it.
                using (var f = File.Create(path)) f.SetLength(LevelReader.MaxFileBytes + 1);
                break;
            // 0xE8 opens a three-byte sequence in UTF-8, but the next byte is a plain "m", so
            // decoding fails at 0xE8. The bytes are written directly because writing a string
            // would encode the letter correctly.
            case "latin1": File.WriteAllBytes(path, [.. "{ \"name\": \"Cr"u8, 0xE8, .. "me\" }"u8]); break;
            // The stray "t" makes the parser expect the literal true. The 5000 spaces make the
            // file long, while the expected message quotes no more than the start of its first
            // line.
            case "stray": File.WriteAllText(path, "t{ \"objects\": [ { \"id\": \"a\",\n  \"name\": \"x\" } ] }\n" + new string(' ', 5000) + "\n"); break;
        }

        // The pipe has no writer and the device has no end, so the reader must recognise them
        // before it reads any content; otherwise this call could wait or read without end.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(path));

        Assert.Equal($"{path}: {fault}", e.Message);
    }

    /// <summary>
    /// Textures name their picture with "file" and sprites with "image", and the message path ends
    /// in whichever key was used. A name that exists but is a folder gets a message of its own
    /// instead of "not found".
    /// </summary>
    [Theory]
    [InlineData("texture", "file", "gone.png", "image file \"gone.png\" not found beside the level or in the current folder")]
    [InlineData("sprite", "image", "ui/gone.png", "image file \"ui/gone.png\" not found beside the level or in the current folder")]
    [InlineData("texture", "file", "pics", "image \"pics\" is a folder, not a file")]
    public void An_image_the_level_file_names_must_be_there(string kind, string key, string image, string fault)
    {
        using var dir = new Services.TempFolder();
        // The folder is made for all the rows, though just the "pics" row refers to it.
        Directory.CreateDirectory(dir.File("pics"));
        var path = dir.File("images.json");
        File.WriteAllText(path, $$"""{ "assets": { "a": { "kind": "{{kind}}", "{{key}}": "{{image}}" } } }""");

        var e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(path));

        // ReadFile puts the path it was given in front of the message, where Parse uses the name
        // passed as its second argument.
        Assert.Equal($"{path}: assets.a.{key}: {fault}", e.Message);
    }

    [Fact]
    public void An_image_beside_the_level_file_is_taken()
    {
        using var dir = new Services.TempFolder();
        Directory.CreateDirectory(dir.File("ui"));
        // A single byte is no real picture, so this passes only while reading a level checks that
        // the image is there and leaves its content undecoded.
        File.WriteAllBytes(dir.File("ui/check.png"), [1]);
        var path = dir.File("images.json");
        File.WriteAllText(path, """{ "assets": { "a": { "kind": "texture", "file": "ui/check.png" }, "b": { "kind": "sprite", "image": "ui/check.png" } } }""");
        // There is nothing to assert: the test passes when neither the texture's "file" nor the
        // sprite's "image" makes the reader throw. The relative path is resolved from the level's
        // folder.
        LevelReader.ReadFile(path);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        using var dir = new Services.TempFolder();
        var path = dir.File("bom.json");
        // The first three bytes are the UTF-8 byte order mark. It is not part of JSON, so the
        // reader has to drop it before parsing. The bytes are spelled out because
        // File.WriteAllText writes no mark by default.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"name\": \"Marked\" }"u8]);
        Assert.Equal("Marked", LevelReader.ReadFile(path).Name);
    }

    [Fact]
    public void Numbers_at_the_edges_of_their_range_are_taken()
    {
        // Ranges include both ends: limited runs from 0 to 10 and takes 10, few starts at 0 and
        // takes 0, and bounded runs from -1 to 1 and takes both. The refused neighbours 10.5, -1
        // and 1.5 are in Cases.
        var level = LevelReader.Parse(With("\"limited\": 10, \"few\": 0, \"bounded\": [-1, 1, 0.5]"), "edges.json").Build(new Scene());
        var g = level.Object("c").GetComponent<Gadget>()!;
        // Exact comparison is fine here, since these values have exact float forms.
        Assert.Equal((10f, 0, new System.Numerics.Vector3(-1, 1, 0.5f)), (g.limited, g.few, g.bounded));
    }

    [Fact]
    public void A_refused_level_creates_nothing()
    {
        var scene = new Scene();
        var loader = new LevelLoader(scene);
        // A good level has to be in place first, so that the test can also see whether a refused
        // load takes away what was there.
        loader.LoadFromString("""{ "objects": [ { "name": "kept", "components": [ { "type": "Fixtures.LifeLog", "label": "kept" } ] } ] }""", "good.json");
        scene.Frame(1f / 60);
        // The log is static and may hold entries from the good level's start or from other tests;
        // emptying it leaves just what the refused load causes.
        LifeLog.Log.Clear();

        // The faulty reference comes last, after b with its LifeLog. A loader that created objects
        // as it went would have made b before meeting the fault, and b would show up in the checks
        // below.
        var bad = $$"""{ "objects": [ {{Two}}, { "components": [ { "type": "Fixtures.Gadget", "partner": "@nobody" } ] } ] }""";
        Assert.Throws<LevelDataException>(() => loader.LoadFromString(bad, "bad.json"));
        // Another frame gives creation or removal put off until the next frame a chance to happen
        // before the checks.
        scene.Frame(1f / 60);

        Assert.Empty(LifeLog.Log);
        // The old object is still there and neither a nor b has joined it, so the level was
        // refused before the scene was touched.
        Assert.Equal(new[] { "kept" }, scene.EnumerateObjects().Select(o => o.Name));
    }
}
