/*
 * Checks the bound that SpawnBudget.MaxObjects sets. It counts objects and not copies, so Level
 * pads a template with children to reach it in few spawns. One test spawns by hand until it is
 * refused, and the other lets a Breeder multiply over several frames. The constructor clears the
 * static Diagnostics, whose messages the second test counts.
 */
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
        // A root and 999 children make 1000 objects per copy. The message below expects exactly
        // MaxObjects alive, which holds only while that number is a multiple of 1000.
        int fit = SpawnBudget.MaxObjects / 1000;
        for (int i = 0; i < fit; i++) copies.Add(big.Spawn(scene));

        var e = Assert.Throws<InvalidOperationException>(() => big.Spawn(scene));
        Assert.Equal($"template big cannot spawn another copy: the level's templates have {SpawnBudget.MaxObjects} objects alive (at most {SpawnBudget.MaxObjects})", e.Message);

        copies[0].Destroy();
        // Gives the destroyed copy a frame to go before its room is asked for again.
        scene.Frame(1f / 60);
        Assert.NotNull(big.Spawn(scene));
    }

    [Fact]
    public void A_template_that_spawns_itself_stops_at_the_bound_with_one_report_and_the_level_runs_on()
    {
        var level = LevelReader.Parse(Level(499, """{ "type": "Fixtures.Breeder", "self": "$big" }"""), "breed.json").Build(scene);
        level.Template("big").Spawn(scene);

        // Each copy spawns two more per update, so copies can grow as 1, 3, 9, 27 until the bound
        // stops them.
        for (int i = 0; i < 12; i++) scene.Frame(1f / 60);

        int objects = scene.EnumerateObjects().Count();
        // A copy needs 500 free places, so fewer than that may stay unused; the extra 1 is "spot",
        // which is no copy.
        Assert.InRange(objects, SpawnBudget.MaxObjects - 500, SpawnBudget.MaxObjects + 1);
        var error = Assert.Single(Diagnostics.Messages, m => m.StartsWith("error:", StringComparison.Ordinal));
        Assert.StartsWith("error: Update of Big (Breeder): InvalidOperationException: template big cannot spawn another copy", error);
    }
}
