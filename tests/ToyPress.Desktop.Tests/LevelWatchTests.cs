/*
 * Drives LevelWatch with real files in a temporary folder but with a clock that the tests move, so
 * nothing has to wait. Save writes a file and gives it a new time, Look moves the clock on by one
 * interval and polls, and Names shows what the scene then holds. A changed file is expected to
 * take effect at the second poll after its save, not the first, which is why Look comes in pairs.
 */
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Tests;

/// <summary>--watch: saves of the level and of its kits, as editors make them, with the clock given by the test.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "toypress-watch-" + Guid.NewGuid().ToString("N"));
    private DateTime written = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private TimeSpan now;

    public LevelWatchTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "kit"));
        File.WriteAllText(Path.Combine(folder, LevelCatalog.BuildOrderFile), "[]");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Toy => Path.Combine(folder, "toy.json");
    private string Kit => Path.Combine(folder, "kit", "k.json");

    /// <summary>A save whose time differs from the last one's, as a real save a moment later would.</summary>
    private void Save(string path, string text, bool byRename = false)
    {
        // The time is set by hand, as two quick saves can fall within a single step of the file
        // system's clock and would then look like one.
        written = written.AddSeconds(1);
        // A rename keeps the write time, so the new time is set on the temporary file and arrives
        // with the move; the watched path goes from the old text to the new in one step.
        var target = byRename ? path + ".tmp~" : path;
        File.WriteAllText(target, text);
        File.SetLastWriteTimeUtc(target, written);
        if (byRename) File.Move(target, path, overwrite: true);
    }

    private static string Level(string name) => $$"""{ "include": ["kit/k.json"], "objects": [ { "name": "{{name}}" } ] }""";

    private void Look(LevelWatch watch)
    {
        now += LevelWatch.Interval;
        watch.Poll(now);
    }

    /// <summary>
    /// Runs one frame before it lists the objects, so it also moves the scene on; two tests call it
    /// for that alone and drop the result.
    /// </summary>
    private static string[] Names(Scene scene)
    {
        scene.Frame(1f / 60);
        return scene.EnumerateObjects().Select(o => o.Name).ToArray();
    }

    [Fact]
    public void A_bad_save_shows_its_fault_over_the_last_good_level_and_a_good_save_by_rename_replaces_it()
    {
        Save(Kit, """{ "objects": [ { "name": "Kit A" } ] }""");
        Save(Toy, Level("First"));
        var scene = new Scene();
        var loader = new LevelLoader(scene);
        loader.LoadLevelFile(Toy);
        Assert.Equal(new[] { "Kit A", "First" }, Names(scene));
        var watch = new LevelWatch(loader);
        Look(watch);

        Save(Toy, """{ "include": ["kit/k.json"], "objects": [ { "name": "Second" } """);
        Look(watch);
        // Nothing is reported at the first poll after a change; a file read at once could be one
        // that an editor is still writing.
        Assert.Null(watch.Fault);
        Look(watch);
        Assert.StartsWith($"{Toy}: invalid JSON at line 1", watch.Fault);
        Assert.Equal(new[] { "Kit A", "First" }, Names(scene));
        Look(watch);
        Assert.NotNull(watch.Fault);

        Save(Toy, Level("Second"), byRename: true);
        Look(watch);
        Look(watch);
        Assert.Null(watch.Fault);
        Assert.Equal(new[] { "Kit A", "Second" }, Names(scene));

        Save(Kit, """{ "objects": [ { "name": "Kit B" } ] }""");
        Look(watch);
        Look(watch);
        Assert.Equal(new[] { "Kit B", "Second" }, Names(scene));
        // One reload for the second level and one for the second kit; the save that failed is not
        // counted.
        Assert.Equal(2, watch.Reloads);
    }

    [Fact]
    public void A_save_that_breaks_a_kit_names_the_kit_and_a_level_without_change_is_not_read_again()
    {
        Save(Kit, """{ "objects": [ { "name": "Kit A" } ] }""");
        Save(Toy, Level("First"));
        var scene = new Scene();
        var loader = new LevelLoader(scene);
        loader.LoadLevelFile(Toy);
        Names(scene);
        var watch = new LevelWatch(loader);
        for (int i = 0; i < 5; i++) Look(watch);
        Assert.Equal(0, watch.Reloads);

        Save(Kit, """{ "objects": [ { "name": "Kit A", "layer": "Nowhere" } ] }""");
        Look(watch);
        Look(watch);
        Assert.Equal($"{Toy}: in kit/k.json: objects[0].layer: unknown layer \"Nowhere\" (known: Default, TransparentFX, Ignore Raycast, Water, UI)", watch.Fault);
        Assert.Equal(new[] { "Kit A", "First" }, Names(scene));
    }

    [Fact]
    public void A_kit_that_a_bad_save_brought_in_is_watched_until_it_is_fixed()
    {
        Save(Kit, """{ "objects": [ { "name": "Kit A" } ] }""");
        Save(Toy, """{ "objects": [ { "name": "First" } ] }""");
        var scene = new Scene();
        var loader = new LevelLoader(scene);
        loader.LoadLevelFile(Toy);
        Names(scene);
        var watch = new LevelWatch(loader);
        Look(watch);

        var other = Path.Combine(folder, "kit", "new.json");
        Save(other, """{ "objects": [ { "name": "New", "layer": "Nowhere" } ] }""");
        // Only this save names new.json, and it fails to load, so the watch has to take its files
        // from the failed load too. The fix below touches the kit alone: if just the files of the
        // last good load were watched, it would go unseen and the fault would stay.
        Save(Toy, """{ "include": ["kit/new.json"], "objects": [ { "name": "First" } ] }""");
        Look(watch);
        Look(watch);
        Assert.StartsWith($"{Toy}: in kit/new.json: objects[0].layer", watch.Fault);

        Save(other, """{ "objects": [ { "name": "New" } ] }""");
        Look(watch);
        Look(watch);
        Assert.Null(watch.Fault);
        Assert.Equal(new[] { "New", "First" }, Names(scene));
    }
}
