/*
 * Checks that the level reader rejects components whose needed references are absent, null or
 * point at an object of the wrong kind, and that it accepts the configurations in which a
 * reference is not needed. The JSON comes either from One, which wraps a component in a minimal
 * two-object level, or from Pudding, which edits the text of a real level. Refusals are compared
 * with the whole message, so wording, object index and component index are all part of the
 * contract. Acceptance tests pass simply by Parse not throwing.
 */
using ToyPress.Engine.Levels;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Levels;

/// <summary>References the game's components cannot work without are refused at read time, not met every frame as errors.</summary>
public sealed class RequiredReferencesTests
{
    /// <summary>
    /// Runs before each test, so the game's component types are registered before Parse meets their
    /// names. The static case lists only build text and do not need it.
    /// </summary>
    public RequiredReferencesTests() => LevelReader.RegisterAssembly(GameAssembly.Assembly);

    private static string One(string component)
        => $$"""{ "objects": [ { "id": "t" }, { "id": "x", "components": [ {{component}} ] } ] }""";

    public static TheoryData<string, string> Cases => new()
    {
        { One("""{ "type": "Mechanics.Drag.DragInstrument", "endPoint": "@t" }"""),
            "game.json: objects[1].components[0] (Mechanics.Drag.DragInstrument).dragObject: missing: Mechanics.Drag.DragInstrument needs a reference \"@id\" to an object with a Mechanics.Drag.DragObject" },
        { One("""{ "type": "Mechanics.Drag.DragMovement", "fillPlanePoint": "@t" }"""),
            "game.json: objects[1].components[0] (Mechanics.Drag.DragMovement).pressPlanePoint: missing: Mechanics.Drag.DragMovement needs a reference \"@id\"" },
        { One("""{ "type": "Mechanics.Drag.DragMovement", "fillPlanePoint": "@t", "pressPlanePoint": null }"""),
            "game.json: objects[1].components[0] (Mechanics.Drag.DragMovement).pressPlanePoint: cannot be null: Mechanics.Drag.DragMovement needs a reference \"@id\"" },
        { One("""{ "type": "Mechanics.Pattern.SegmentedToyPattern", "dragTargets": [null] }"""),
            "game.json: objects[1].components[0] (Mechanics.Pattern.SegmentedToyPattern).dragTargets[0]: expected a reference \"@id\" to an object with a Mechanics.Drag.FormDragTarget, got null" },
        { One("""{ "type": "Mechanics.FragmentedMaterial.VertexFillMovePlane", "parts": [null] }"""),
            "game.json: objects[1].components[0] (Mechanics.FragmentedMaterial.VertexFillMovePlane).parts[0]: expected a reference \"@id\" to an object with a MeshHolder, got null" },
        { One("""{ "type": "Game.LevelController" }"""),
            "game.json: objects[1].components[0] (Game.LevelController).finnishedCheckbox: missing: Game.LevelController needs a reference \"@id\" to an object with a UI.GamePlay.FinishedCheckbox" },
        { One("""{ "type": "UI.GamePlay.FinishedPanel", "tryAgainButton": "@x" }"""),
            "game.json: objects[1].components[0] (UI.GamePlay.FinishedPanel).tryAgainButton: object \"x\" has no Button component" },
    };

    /// <summary>
    /// The assertion guards the edit: if the level file is reworded and the search text is gone,
    /// Replace would return the level unchanged and the test would be checking the wrong input.
    /// </summary>
    private static string Pudding(string from, string to)
    {
        string text = File.ReadAllText(Path.Combine(EndToEnd.TestPaths.RepoRoot(), "levels", "00-pudding.json"));
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    /// <summary>
    /// Must match the level file character for character, including the spaces and the trailing
    /// comma, because Pudding searches for it literally.
    /// </summary>
    private const string FinalPress = "\"finalPress\": \"@glaze\", \"dragObjectForFinalPress\": \"@finalPoint\",";

    /// <summary>
    /// These references are needed only under a condition. The first entry has a Rigidbody on the
    /// same object and is still refused, so the reference must be written out; the second puts the
    /// tag on a child instead. The last two drop both final press references, then only the second,
    /// showing that finalPress is reported first. Index 19 is the controller's place in the pudding
    /// level, so reordering its objects changes the expected text.
    /// </summary>
    public static TheoryData<string, string> Configurations => new()
    {
        { One("""{ "type": "Rigidbody" }, { "type": "Mechanics.Drag.DragObject" }""").Replace("{ \"id\": \"x\",", "{ \"id\": \"x\", \"tag\": \"DragObject\","),
            "game.json: objects[1].components[1] (Mechanics.Drag.DragObject).rigidbody: missing: Mechanics.Drag.DragObject needs a reference \"@id\" to an object with a Rigidbody when its object (or a child) is tagged \"DragObject\"" },
        { """{ "objects": [ { "id": "t" }, { "id": "x", "components": [ { "type": "Mechanics.Drag.DragObject", "rigidbody": null } ], "children": [ { "id": "y" }, { "id": "grip", "tag": "DragObject", "children": [ { "id": "z" } ] } ] }, { "id": "w" } ] }""",
            "game.json: objects[1].components[0] (Mechanics.Drag.DragObject).rigidbody: cannot be null: Mechanics.Drag.DragObject needs a reference \"@id\" to an object with a Rigidbody when its object (or a child) is tagged \"DragObject\"" },
        { Pudding(FinalPress, ""),
            "game.json: objects[19].components[0] (Game.LevelController).finalPress: missing: Game.LevelController needs a reference \"@id\" to an object with a VerticesOperations.VertexMoveTapAction when isFinalPress is true" },
        { Pudding(FinalPress, "\"finalPress\": \"@glaze\","),
            "game.json: objects[19].components[0] (Game.LevelController).dragObjectForFinalPress: missing: Game.LevelController needs a reference \"@id\" to an object with a Mechanics.Drag.DragObject when isFinalPress is true" },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void A_reference_needed_in_some_configurations_is_refused_in_those(string json, string message)
    {
        // The folder is passed because the edited pudding level includes kits that have to be
        // found; the inline entries do not depend on it.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "game.json", LevelsFolder));
        Assert.Equal(message, e.Message);
    }

    // The toys stand on kits in the levels folder.
    private static string LevelsFolder => Path.Combine(EndToEnd.TestPaths.RepoRoot(), "levels");

    /// <summary>
    /// In the first case the tagged object is a sibling, not a child, so it does not make the body
    /// necessary. In the second nothing is tagged, so even an explicit null is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "id": "x", "components": [ { "type": "Mechanics.Drag.DragObject" } ], "children": [ { "id": "y" } ] }, { "id": "other", "tag": "DragObject" } ] }""")]
    [InlineData("""{ "objects": [ { "id": "x", "components": [ { "type": "Mechanics.Drag.DragObject", "rigidbody": null } ] } ] }""")]
    public void A_drag_object_nobody_picks_up_needs_no_body(string json)
        => LevelReader.Parse(json, "game.json");

    /// <summary>
    /// Turns the flag off and removes both references in one replacement. The search text spans a
    /// line break and eight spaces, so it also depends on the level file's line ending and
    /// indentation.
    /// </summary>
    [Fact]
    public void Without_a_final_press_the_controller_needs_none()
        => LevelReader.Parse(Pudding("\"isFinalPress\": true,\n        " + FinalPress, "\"isFinalPress\": false,"), "game.json", LevelsFolder);

    [Fact]
    public void A_burst_without_its_press_is_refused()
    {
        // LandingBurst is the second component in the list, which is why the message says
        // components[1].
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(One("""{ "type": "ParticleEffect" }, { "type": "Mechanics.Drag.LandingBurst" }"""), "game.json"));
        Assert.Equal("game.json: objects[1].components[1] (Mechanics.Drag.LandingBurst).press: missing: Mechanics.Drag.LandingBurst needs a reference \"@id\" to an object with a Mechanics.Drag.MoveDragObjectTapAction", e.Message);
    }

    /// <summary>
    /// Exact equality also proves the message has a single line and nothing after it. No folder is
    /// passed, since these levels include no kits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_or_null_reference_is_one_line_naming_file_and_path(string json, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "game.json"));
        Assert.Equal(message, e.Message);
    }
}
