/*
 * Runs the repository's real level files through LevelReader with the game's components
 * registered. Each level that is not a kit is built into a Scene and run for one frame; other
 * tests check that kits are used, that the build order is not empty and that level-data fields
 * have writable types. The constructor calls RegisterGame before each test, which needs the game's
 * assembly already built. Paths are found from RepositoryRoot, so the tests must run from a folder
 * inside the repository.
 */
using System.Reflection;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

/// <summary>
/// Every level file in the repository (levels/ and levels/dev/) must read and build. Kits (levels/kit/) are no levels
/// of their own: they name objects their levels provide, and are read through the levels that include them.
/// </summary>
public sealed class RepositoryLevelsTests : IDisposable
{
    /// <summary>
    /// Set by RegisterGame in the constructor, so it is not null by the time a test body reads it.
    /// </summary>
    private static Assembly? game;

    public RepositoryLevelsTests() => RegisterGame();

    /// <summary>
    /// The layers are static and outlive the test, so they are reset lest one level's settings
    /// reach the next test.
    /// </summary>
    public void Dispose() => Physics.Layers.Reset();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(RepositoryRoot(), "levels");
        // Ordinal order and paths relative to the root keep the case list the same on every
        // machine.
        foreach (var f in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (Path.GetFileName(f) != LevelCatalog.BuildOrderFile && !IsKit(f)) data.Add(Path.GetRelativePath(RepositoryRoot(), f));
        return data;
    }

    /// <summary>
    /// A file under levels/kit has a relative path such as "hud.json"; one in levels/dev gives
    /// "../dev/toy.json", and the leading ".." marks it as no kit.
    /// </summary>
    private static bool IsKit(string file)
        => Path.GetRelativePath(Path.Combine(RepositoryRoot(), "levels", "kit"), file) is var r && !r.StartsWith("..", StringComparison.Ordinal);

    [Fact]
    public void Every_kit_is_read_by_a_shipped_level()
    {
        var folder = Path.Combine(RepositoryRoot(), "levels");
        var read = new HashSet<string>(StringComparer.Ordinal);
        // Sources also holds kits included by other kits, so a kit reached only through another
        // one counts as read.
        foreach (var f in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
            if (Path.GetFileName(f) != LevelCatalog.BuildOrderFile && !IsKit(f)) read.UnionWith(LevelReader.ReadFile(f).Sources);
        var kits = Directory.GetFiles(Path.Combine(folder, "kit"), "*.json").Select(Path.GetFullPath).ToArray();
        // Assert.All passes on an empty list, so an empty kit folder has to fail here.
        Assert.NotEmpty(kits);
        Assert.All(kits, k => Assert.Contains(k, read));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_level_file_reads_and_builds(string file)
    {
        var scene = new Scene();
        var level = LevelReader.ReadFile(Path.Combine(RepositoryRoot(), file)).Build(scene);
        scene.Frame(1f / 60);
        Assert.NotEmpty(level.Objects);
    }

    [Fact]
    public void The_build_order_lists_existing_levels()
    {
        var catalog = new LevelCatalog(Path.Combine(RepositoryRoot(), "levels"));
        Assert.NotEqual(0, catalog.Count);
    }

    [Fact]
    public void Every_level_data_field_of_the_engine_and_the_game_can_be_written_in_a_level_file()
    {
        // NonPublic takes in private level-data fields, and DeclaredOnly reports an inherited
        // field once, under its declaring type, not again for each subclass.
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Unwritable returns null for a type that a level file can hold and otherwise a
        // description, which goes into the failure text beside the field's name.
        var unwritable =
            from assembly in new[] { typeof(LevelReader).Assembly, game! }
            from type in assembly.GetTypes()
            from field in type.GetFields(flags)
            where field.IsDefined(typeof(LevelDataAttribute), true)
            let bad = FieldTypeCheck.Unwritable(field.FieldType)
            where bad is not null
            select $"{type.FullName}.{field.Name}: {bad}";
        Assert.Empty(unwritable);
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds ToyPress.slnx, and throws if it
    /// passes the drive's root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }

    // The levels name the game's components. This project does not reference the game, so take the
    // assembly the solution build put beside the game project, in the same configuration as these tests.
    private static void RegisterGame()
    {
        // GetFileName returns an empty string for a path that ends in a separator, so that is
        // trimmed first. A folder ending in bin/Debug/fw/ then gives framework "fw" and
        // configuration "Debug".
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        var dll = Path.Combine(RepositoryRoot(), "src", "ToyPress.Game", "bin", configuration, framework, "ToyPress.Game.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the solution first (dotnet build ToyPress.slnx): the level files need the game's components", dll);
        game = Assembly.LoadFrom(dll);
        LevelReader.RegisterAssembly(game);
    }
}
