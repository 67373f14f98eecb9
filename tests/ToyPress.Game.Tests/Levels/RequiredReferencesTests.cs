/*
 * Parses small level texts, each with one faulty reference, and compares the complete error
 * message. One wraps a component in a minimal level, Cases pairs each text with its expected
 * message, and the theory runs them through LevelReader.Parse. No scene is built, so the refusal
 * has to come from reading alone.
 */
using ToyPress.Engine.Levels;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Levels;

/// <summary>References the game's components cannot work without are refused at read time, not met every frame as errors.</summary>
public sealed class RequiredReferencesTests
{
    /// <summary>
    /// The reader has to know the game's assembly before it can resolve component type names. xUnit
    /// creates the class anew for each case, so this runs repeatedly.
    /// </summary>
    public RequiredReferencesTests() => LevelReader.RegisterAssembly(GameAssembly.Assembly);

    /// <summary>
    /// The component sits on the second object, hence the objects[1].components[0] in the expected
    /// paths. Object "t" has no components and serves as a valid target for plain references.
    /// </summary>
    private static string One(string component)
        => $$"""{ "objects": [ { "id": "t" }, { "id": "x", "components": [ {{component}} ] } ] }""";

    /// <summary>
    /// Covers a field left out, an explicit null, a null inside a list, which is reported with its
    /// index, and a reference to an existing object that lacks the needed component.
    /// </summary>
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

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_or_null_reference_is_one_line_naming_file_and_path(string json, string message)
    {
        // Assert.Throws accepts only this exact exception type, so a stray null reference or JSON
        // error fails the test.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "game.json"));
        Assert.Equal(message, e.Message);
    }
}
