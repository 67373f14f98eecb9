/*
 * Checks the rule that a component marked with NeedsComponents must have its companions on the
 * same object. Code calling AddComponent has to add the companion first, while a level may list it
 * anywhere among the object's components.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Core;

public sealed class NeedsComponentsTests
{
    /// <summary>
    /// Lets the level reader resolve the type name Fixtures.Bell used in the JSON below.
    /// </summary>
    public NeedsComponentsTests() => LevelReader.RegisterAssembly(typeof(Bell).Assembly);

    [Fact]
    public void Code_cannot_add_a_component_before_the_companions_it_needs()
    {
        var o = new Scene().CreateObject("Tower");

        var e = Assert.Throws<InvalidOperationException>(() => o.AddComponent<Bell>());
        Assert.Equal("Bell cannot be added to Tower without a MeshHolder; add the MeshHolder first", e.Message);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent(typeof(Bell)));
        // A refused add must leave nothing behind on the object.
        Assert.Empty(o.Components);

        o.AddComponent<MeshHolder>();
        Assert.NotNull(o.AddComponent<Bell>());
    }

    [Fact]
    public void A_level_object_without_a_needed_companion_is_refused_and_one_listing_it_anywhere_is_taken()
    {
        // The bell sits two levels deep and second in its list, so the message must give the full
        // path, counted from zero.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse("""
            { "objects": [ { "components": [ { "type": "MeshRenderer" } ] },
                           { "children": [ { "components": [ { "type": "MeshRenderer" }, { "type": "Fixtures.Bell" } ] } ] } ] }
            """, "bell.json"));
        Assert.Equal("bell.json: objects[1].children[0].components[1] (Fixtures.Bell): Fixtures.Bell cannot be added without a MeshHolder on the same object", e.Message);

        var level = LevelReader.Parse("""
            { "objects": [ { "id": "b", "components": [ { "type": "Fixtures.Bell" }, { "type": "MeshHolder" } ] } ] }
            """, "bell.json").Build(new Scene());
        Assert.NotNull(level.Object("b").GetComponent<Bell>());
    }

    /// <summary>
    /// Chime itself names just MeshHolder; MeshRenderer comes from Gong. Comparing as sets ignores
    /// order and the MeshHolder named twice.
    /// </summary>
    [Fact]
    public void Needs_of_several_marks_and_of_base_classes_add_up()
        => Assert.Equal(new HashSet<Type> { typeof(MeshHolder), typeof(MeshRenderer) }, NeedsComponentsAttribute.Of(typeof(Chime)).ToHashSet());

    [NeedsComponents(typeof(MeshRenderer), typeof(MeshHolder))]
    private class Gong : Component
    {
    }

    [NeedsComponents(typeof(MeshHolder))]
    private sealed class Chime : Gong
    {
    }
}
