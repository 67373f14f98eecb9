/*
 * Checks when LevelLoader replaces the level in a scene, and in what order components are made,
 * woken and destroyed. A load call leaves a request that the next scene.Frame carries out, so
 * tests load, run a frame and then look at the scene or at LifeLog.Log. That log is static, so the
 * constructor empties it before each test. Catalog tests write their files into a temporary folder
 * of their own, which Dispose deletes.
 */
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

public sealed class LevelLoaderTests : IDisposable
{
    private readonly Scene scene = new();
    /// <summary>
    /// The new GUID in the name keeps test instances out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "toypress-levels-" + Guid.NewGuid().ToString("N"));

    public LevelLoaderTests()
    {
        LevelReader.RegisterAssembly(typeof(Gadget).Assembly);
        LifeLog.Log.Clear();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Logs(params string[] labels) =>
        "{ \"objects\": [ " + string.Join(", ", labels.Select(l =>
            $$"""{ "name": "{{l}}", "components": [ { "type": "Fixtures.LifeLog", "label": "{{l}}", "other": "@last" } ] }"""))
        + """, { "id": "last", "name": "last", "components": [ { "type": "Fixtures.LifeLog", "label": "last" } ] } ] }""";

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(folder, name), text);

    [Fact]
    public void A_level_is_built_at_the_next_frame_start_then_awakes_in_file_order()
    {
        var loader = new LevelLoader(scene);
        Assert.False(loader.IsLoadPending);
        loader.LoadFromString(Logs("a", "b"), "one.json");
        Assert.Empty(LifeLog.Log);
        Assert.True(loader.IsLoadPending);
        scene.Frame(1f / 60);
        Assert.False(loader.IsLoadPending);
        // Every component exists and is filled before the first Awake: "a" already sees "last".
        Assert.Equal(new[]
        {
            "new", "new", "new",
            "a.Awake(other=last)", "a.OnEnable", "b.Awake(other=last)", "b.OnEnable", "last.Awake(other=-)", "last.OnEnable",
        }, LifeLog.Log);
        // The text has no "name", so the level is called after its source, "one.json", without the
        // extension.
        Assert.Equal("one", loader.Current!.Name);
    }

    [Fact]
    public void A_level_switch_destroys_every_old_object_before_any_new_component_is_made()
    {
        var loader = new LevelLoader(scene);
        loader.LoadFromString(Logs("old"), "old.json");
        scene.Frame(1f / 60);
        var old = loader.Current!.Object("last");
        // Drops the entries of the first load, so the log holds only the switch.
        LifeLog.Log.Clear();

        loader.LoadFromString(Logs("new"), "new.json");
        scene.Frame(1f / 60);
        // The "new" entries are written by the LifeLog constructor and are not the label: the
        // second level has two objects, so two follow the two destructions.
        Assert.Equal(new[] { "old.OnDestroy", "last.OnDestroy", "new", "new" }, LifeLog.Log.Take(4));
        Assert.True(old.IsDestroyed);
        Assert.Equal(new[] { "new", "last" }, scene.EnumerateObjects().Select(o => o.Name));
    }

    [Fact]
    public void Levels_load_by_build_index_from_the_catalog()
    {
        Write("00-first.json", Logs("first"));
        Write("01-second.json", Logs("second"));
        Write(LevelCatalog.BuildOrderFile, """["00-first.json", "01-second.json"]""");
        var loader = new LevelLoader(scene, new LevelCatalog(folder));
        // Two files are listed, and -1 says that no listed level is active yet.
        Assert.Equal((2, -1), (loader.LevelCount, loader.ActiveBuildIndex));

        loader.LoadLevel(1);
        scene.Frame(1f / 60);
        // The static Active leads to this same loader: it reports the index loaded here, and the
        // LoadLevel call through it below changes the level of loader.
        Assert.Equal(1, LevelLoader.Active.ActiveBuildIndex);
        Assert.Equal("01-second", loader.Current!.Name);

        LevelLoader.Active.LoadLevel(0);
        scene.Frame(1f / 60);
        Assert.Equal(0, loader.ActiveBuildIndex);
        Assert.Equal(new[] { "first", "last" }, scene.EnumerateObjects().Select(o => o.Name));

        // A level asked for by path still gets its build index when the catalog lists that file.
        loader.LoadLevelFile(Path.Combine(folder, "01-second.json"));
        scene.Frame(1f / 60);
        Assert.Equal(1, loader.ActiveBuildIndex);
        // With two levels listed, the valid indexes are 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.LoadLevel(2));
    }

    [Fact]
    public void Only_the_last_request_of_a_frame_is_carried_out()
    {
        var loader = new LevelLoader(scene);
        loader.LoadFromString(Logs("x"), "x.json");
        // No frame has run since the first request, so this one replaces it and x is never built.
        loader.LoadFromString(Logs("y"), "y.json");
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "y", "last" }, scene.EnumerateObjects().Select(o => o.Name));
    }

    [Fact]
    public void A_bad_level_file_is_refused_when_it_is_asked_for()
    {
        Write("00-bad.json", """{ "objects": [ { "components": [ { "type": "Fixtures.LifeLog", "label": 3 } ] } ] }""");
        Write(LevelCatalog.BuildOrderFile, """["00-bad.json"]""");
        var loader = new LevelLoader(scene, new LevelCatalog(folder));
        // No frame is run: LoadLevel reads and checks the file itself, so the error reaches the
        // caller who asked for the level.
        var e = Assert.Throws<LevelDataException>(() => loader.LoadLevel(0));
        Assert.Equal($"{Path.Combine(folder, "00-bad.json")}: objects[0].components[0] (Fixtures.LifeLog).label: expected a string, got 3", e.Message);
    }

    [Fact]
    public void A_missing_build_order_or_listed_file_is_reported()
    {
        var order = Path.Combine(folder, LevelCatalog.BuildOrderFile);
        var e = Assert.Throws<LevelDataException>(() => new LevelCatalog(folder));
        Assert.Equal($"{order}: file not found", e.Message);

        // Only the second file is missing, so the message has to point at index 1.
        Write(LevelCatalog.BuildOrderFile, """["00-here.json", "01-gone.json"]""");
        Write("00-here.json", "{}");
        e = Assert.Throws<LevelDataException>(() => new LevelCatalog(folder));
        Assert.Equal($"{order}: [1]: listed level file \"01-gone.json\" not found in {folder}", e.Message);

        Write(LevelCatalog.BuildOrderFile, "[\"00-here.json\",\n 7]");
        e = Assert.Throws<LevelDataException>(() => new LevelCatalog(folder));
        Assert.Equal($"{order}: [1]: expected a file name, got 7", e.Message);

        e = Assert.Throws<LevelDataException>(() => LevelReader.ReadFile(Path.Combine(folder, "nope.json")));
        Assert.Equal($"{Path.Combine(folder, "nope.json")}: file not found", e.Message);
    }
}
