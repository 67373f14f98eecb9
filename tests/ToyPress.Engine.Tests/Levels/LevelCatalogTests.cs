/*
 * Checks LevelCatalog against broken files on disk. CheckFiles must return one problem for each
 * bad level, in build order, and a build order that is itself a folder must be found by FindFolder
 * and then refused by the constructor. Each instance works in its own temp directory, which
 * Dispose deletes.
 */
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tests.Services;

namespace ToyPress.Engine.Tests.Levels;

/// <summary>The build order as the program finds and checks it at start.</summary>
public sealed class LevelCatalogTests : IDisposable
{
    private const string Level = "{\"objects\": [{\"name\": \"a\"}]}";

    private readonly string root = Directory.CreateTempSubdirectory("toypress-catalog-").FullName;

    private string Levels => Path.Combine(root, "levels");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void EveryBadFileOfTheBuildOrderIsOneProblemNamingIt()
    {
        Directory.CreateDirectory(Levels);
        string[] names = ["a.json", "truncated.json", "pipe.json", "text.json", "e.json"];
        // The build order is a JSON array of file names. Good levels stand first and last, so the
        // check must go on past the bad ones and stay silent about the good.
        File.WriteAllText(Path.Combine(Levels, LevelCatalog.BuildOrderFile), "[" + string.Join(",", names.Select(n => $"\"{n}\"")) + "]");
        File.WriteAllText(Path.Combine(Levels, "a.json"), Level);
        // The first 12 characters are {"objects": with the space after it, so the text ends just
        // before the value.
        File.WriteAllText(Path.Combine(Levels, "truncated.json"), Level[..12]);
        bool pipe = SpecialFiles.TryMakePipe(Path.Combine(Levels, "pipe.json"));
        // Where no pipe can be made, a good level takes its place; the name in the build order
        // still has a file, and no problem is expected for it.
        if (!pipe) File.WriteAllText(Path.Combine(Levels, "pipe.json"), Level);
        File.WriteAllText(Path.Combine(Levels, "text.json"), "not a level");
        File.WriteAllText(Path.Combine(Levels, "e.json"), Level);

        var problems = new LevelCatalog(Levels).CheckFiles();

        var expected = new List<string> { "truncated.json: invalid JSON at line 1" };
        if (pipe) expected.Add("pipe.json: is not a regular file (a pipe, a device or a socket)");
        expected.Add("text.json: invalid JSON at line 1");
        Assert.Equal(expected.Count, problems.Count);
        // Only the start is compared, since the JSON messages may go on after the line number.
        for (int i = 0; i < expected.Count; i++) Assert.StartsWith(Path.Combine(Levels, expected[i]), problems[i].Message);
    }

    [Fact]
    public void ABuildOrderThatIsAFolderIsFoundAndSaidNotPassedOver()
    {
        // A good levels folder further up must not take the place of the broken one.
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", LevelCatalog.BuildOrderFile), "[]");
        string inner = Path.Combine(root, "game");
        // This folder bears the build order's own file name, so the path exists but is no file.
        Directory.CreateDirectory(Path.Combine(inner, "levels", LevelCatalog.BuildOrderFile));

        string? found = LevelCatalog.FindFolder(inner);

        Assert.Equal(Path.Combine(inner, "levels"), found);
        // The constructor itself throws, without waiting for CheckFiles.
        var e = Assert.Throws<LevelDataException>(() => new LevelCatalog(found!));
        Assert.Equal($"{Path.Combine(inner, "levels", LevelCatalog.BuildOrderFile)}: is a folder, not a file", e.Message);
    }
}
