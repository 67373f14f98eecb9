using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

/// <summary>The copies of a level's templates hold a bounded number of objects, so a template that breeds cannot take all memory.</summary>
public sealed class SpawnBudgetTests
{
    private readonly Scene scene = new();

    public SpawnBudgetTests()
    {
        LevelReader.RegisterAssembly(typeof(Breeder).Assembly);
        Diagnostics.Clear();
    }

    /// <summary>A template of one root and <paramref name="children"/> children, so few copies reach the bound.</summary>
    private static string Level(int children, string rootComponents = "")
    {
        var kids = string.Join(", ", Enumerable.Range(0, children).Select(i => $"{{ \"name\": \"k{i}\" }}"));
        return $$"""
            { "templates": { "big": { "name": "Big", "components": [ {{rootComponents}} ], "children": [ {{kids}} ] } },
              "objects": [ { "id": "spot" } ] }
            """;
    }

    [Fact]
    public void Spawning_past_the_bound_throws_and_destroyed_copies_give_their_room_back()
    {
        var big = LevelReader.Parse(Level(999), "big.json").Build(scene).Template("big");
        var copies = new List<SceneObject>();
        int fit = SpawnBudget.MaxObjects / 1000;
        // A frame between copies: the frame's own bound is another test's.
        for (int i = 0; i < fit; i++)
        {
            copies.Add(big.Spawn(scene));
            scene.Frame(1f / 60);
        }

        var e = Assert.Throws<InvalidOperationException>(() => big.Spawn(scene));
        Assert.Equal($"template big cannot spawn another copy: the level's templates have {SpawnBudget.MaxObjects} objects alive (at most {SpawnBudget.MaxObjects})", e.Message);

        copies[0].Destroy();
        scene.Frame(1f / 60);
        Assert.NotNull(big.Spawn(scene));
    }

    [Fact]
    public void A_template_that_spawns_itself_stops_at_the_bound_with_one_report_and_the_level_runs_on()
    {
        var level = LevelReader.Parse(Level(499, """{ "type": "Fixtures.Breeder", "self": "$big" }"""), "breed.json").Build(scene);
        level.Template("big").Spawn(scene);

        for (int i = 0; i < 12; i++) scene.Frame(1f / 60);

        int objects = scene.EnumerateObjects().Count();
        Assert.InRange(objects, SpawnBudget.MaxObjects - 500, SpawnBudget.MaxObjects + 1);
        // One report per bound met: the frame's, then the level's.
        var errors = Diagnostics.Messages.Where(static m => m.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.Equal(errors.Distinct().Count(), errors.Count);
        Assert.InRange(errors.Count, 1, 2);
        Assert.All(errors, e => Assert.StartsWith("error: Update of Big (Breeder): InvalidOperationException: template big cannot spawn another copy", e));
    }

    [Fact]
    public void A_breeding_template_grows_by_at_most_a_frame_s_bound_each_frame()
    {
        var level = LevelReader.Parse(Level(9, """{ "type": "Fixtures.Breeder", "self": "$big", "perFrame": 3 }"""), "breed.json").Build(scene);
        level.Template("big").Spawn(scene);
        int before = scene.EnumerateObjects().Count();
        for (int i = 0; i < 8; i++)
        {
            scene.Frame(1f / 60);
            int now = scene.EnumerateObjects().Count();
            Assert.InRange(now - before, 0, SpawnBudget.MaxObjectsPerFrame);
            before = now;
        }
        Assert.Contains(Diagnostics.Messages, m => m.Contains("cannot spawn another copy this frame", StringComparison.Ordinal));
    }

    /// <summary>Each copy's Awake spawns more inside the first call, one call deeper each time: a chain stops at the depth bound, a fan at the frame's.</summary>
    [Theory]
    [InlineData(1, SpawnBudget.MaxNesting)]
    [InlineData(3, SpawnBudget.MaxObjectsPerFrame)]
    public void Spawns_nested_in_a_copy_s_wake_stop_at_a_bound_within_the_first_call(int copies, int made)
    {
        Fixtures.WakeBreeder.Refused = 0;
        var level = LevelReader.Parse(Level(0, $$"""{ "type": "Fixtures.WakeBreeder", "self": "$big", "copies": {{copies}} }"""), "wake.json").Build(scene);
        scene.Frame(1f / 60);
        int before = scene.EnumerateObjects().Count();

        level.Template("big").Spawn(scene);

        Assert.Equal(made, scene.EnumerateObjects().Count() - before);
        Assert.True(Fixtures.WakeBreeder.Refused > 0);
    }

    [Fact]
    public void The_frame_the_level_is_built_in_fills_up_to_the_live_bound()
    {
        // Pools make their copies ahead as the level starts; they are held to the live bound only.
        var big = LevelReader.Parse(Level(999), "big.json").Build(scene).Template("big");
        for (int i = 0; i < SpawnBudget.MaxObjects / 1000; i++) big.Spawn(scene);
        scene.Frame(1f / 60);
        Assert.Equal(SpawnBudget.MaxObjects, scene.EnumerateObjects().Count(o => o.Name is "Big" or ['k', ..]));
    }

    [Fact]
    public void Components_alive_are_bounded_as_well_as_objects()
    {
        // Twenty components a copy: the components' bound comes before the objects'.
        var many = string.Join(", ", Enumerable.Repeat("""{ "type": "Fixtures.Breeder" }""", 20));
        var big = LevelReader.Parse(Level(0, many), "wide.json").Build(scene).Template("big");
        int fit = SpawnBudget.MaxComponents / 20;
        for (int i = 0; i < fit; i++)
        {
            big.Spawn(scene);
            if (i % 100 == 99) scene.Frame(1f / 60);
        }
        scene.Frame(1f / 60);
        var e = Assert.Throws<InvalidOperationException>(() => big.Spawn(scene));
        Assert.Equal($"template big cannot spawn another copy: the level's templates have {SpawnBudget.MaxComponents} components alive (at most {SpawnBudget.MaxComponents})", e.Message);
    }
}
