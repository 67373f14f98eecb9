/*
 * Checks the calls that level data can attach to a button's click: which component they reach,
 * when they run, and which descriptions are refused. Each test puts a call into the same small
 * JSON level and parses it. The tests of working calls then build the level into a scene and click
 * the button from code. Bell, a fixture component, records its rings in a static list that the
 * tests read afterwards.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public sealed class ButtonLevelCallTests
{
    public ButtonLevelCallTests()
    {
        // Level data names component types by string, so the assembly that holds Bell is
        // registered before any level is parsed. The ring list is static and has to be emptied for
        // each test.
        LevelReader.RegisterAssembly(typeof(Bell).Assembly);
        Bell.Rung.Clear();
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and the doubled ones insert the call.
    /// The order matters: the button is objects[2] and its Button is components[1], which the
    /// expected error paths spell out.
    /// </summary>
    private static string Level(string call) => $$"""
        { "objects": [
            { "id": "tower", "components": [ { "type": "MeshHolder" }, { "type": "Fixtures.Bell", "label": "big" },
                                             { "type": "Fixtures.Bell", "label": "small" } ] },
            { "id": "plain" },
            { "id": "button", "components": [ { "type": "UiRect" }, { "type": "Button", "onClick": [ {{call}} ] } ] } ] }
        """;

    [Fact]
    public void A_click_makes_the_level_data_calls_in_order_before_the_code_handlers_and_keeps_them_when_those_are_removed()
    {
        var level = LevelReader.Parse(Level("""
            { "target": "@tower[1]", "component": "Fixtures.Bell", "method": "Ring" },
            { "target": "@tower", "component": "Fixtures.Bell", "method": "Ring" }
            """), "calls.json").Build(new Scene());
        var button = level.Object("button").GetComponent<Button>()!;
        button.OnClick.AddListener(() => Bell.Rung.Add("code"));

        button.Click();
        button.OnClick.RemoveAllListeners();
        button.Click();

        Assert.Equal(new[] { "small", "big", "code", "small", "big" }, Bell.Rung);
        Assert.Equal(2, button.OnClick.LevelCalls.Count);
    }

    /// <summary>
    /// The tower exists when the level is built and is gone by the time of the click. The click
    /// must then pass without a ring and without an exception.
    /// </summary>
    [Fact]
    public void A_call_to_a_destroyed_component_is_skipped()
    {
        var scene = new Scene();
        var level = LevelReader.Parse(Level("""{ "target": "@tower", "component": "Fixtures.Bell", "method": "Ring" }"""), "calls.json").Build(scene);
        level.Object("tower").Destroy();

        level.Object("button").GetComponent<Button>()!.Click();

        Assert.Empty(Bell.Rung);
    }

    /// <summary>
    /// Pairs a faulty call with the end of its error message, starting at the call's index in the
    /// onClick list. A fit method is public, non-static, non-generic, without parameters and
    /// without a return value, and each breach has its own wording.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { """{ "target": "@tower", "component": "Fixtures.Gong", "method": "Ring" }""", "[0].component: unknown component type \"Fixtures.Gong\"" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "Toll" }""", "[0].method: Fixtures.Bell has no method \"Toll\"" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "RingTwice" }""",
            "[0].method: Fixtures.Bell.RingTwice takes parameters; a call takes a public method without parameters that returns nothing" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "Rings" }""",
            "[0].method: Fixtures.Bell.Rings returns a value; a call takes a public method without parameters that returns nothing" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "Quietly" }""",
            "[0].method: Fixtures.Bell.Quietly is not public; a call takes a public method without parameters that returns nothing" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "Everyone" }""",
            "[0].method: Fixtures.Bell.Everyone is static; a call takes a public method without parameters that returns nothing" },
        { """{ "target": "@tower", "component": "Fixtures.Bell", "method": "Generic" }""",
            "[0].method: Fixtures.Bell.Generic takes type arguments; a call takes a public method without parameters that returns nothing" },
        { """{ "target": "@plain", "component": "Fixtures.Bell", "method": "Ring" }""", "[0].target: object \"plain\" has no Fixtures.Bell component" },
        { """{ "target": "tower", "component": "Fixtures.Bell", "method": "Ring" }""", "[0].target: expected a reference \"@id\", got \"tower\"" },
        { """{ "component": "Fixtures.Bell", "method": "Ring" }""", "[0]: a call needs \"target\"" },
        { "\"@tower\"", "[0]: expected a call { \"target\": \"@id\", \"component\": \"Type\", \"method\": \"Name\" }, got \"@tower\"" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_names_no_fit_method_is_refused_when_the_level_is_read(string call, string fault)
    {
        // Parse alone has to throw, before Build creates any object. The whole message is
        // compared, so a change to the path format or the wording shows up here.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(Level(call), "calls.json"));
        Assert.Equal("calls.json: objects[2].components[1] (Button).onClick" + fault, e.Message);
    }
}
