/*
 * Checks that benchmark runs work on throwaway copies of a settings folder. One test drives
 * DataFolderCopy and SettingsStore directly, while the other runs the whole app with
 * --bench-replay and then looks at what is on disk. Both put their folders under a temporary root
 * that Dispose deletes. The windowed test also swaps the home variable and Console.Out, which
 * belong to the whole process, so it restores them in a finally.
 */
using ToyPress.Desktop.Bench;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Tests;

/// <summary>The frame benchmark plays on copies of the player's stored settings and never writes the player's folder.</summary>
public sealed class BenchReplayTests : IDisposable
{
    /// <summary>
    /// Compared later as exact text, so a rewrite with the same values but other spacing would fail
    /// too.
    /// </summary>
    private const string Settings = "{\n  \"lastCompletedLevel\": 3,\n  \"tutorialShown\": 1\n}\n";

    private readonly string root = Directory.CreateTempSubdirectory("toypress-benchreplay-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void EachCopyHoldsTheStoredSettingsAndLeavesTheSourceAlone()
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        File.WriteAllText(Path.Combine(player, SettingsStore.FileName), Settings);

        string first;
        using (var copy = DataFolderCopy.Of(player))
        {
            first = copy.Path;
            var store = new SettingsStore(copy.Path);
            Assert.Equal(3, store.GetInt("lastCompletedLevel"));
            store.SetInt("lastCompletedLevel", 4);
            Assert.True(store.Save());
        }
        Assert.False(Directory.Exists(first));
        // The first copy saved 4, so reading 3 here shows that the save stayed in that copy.
        using (var second = DataFolderCopy.Of(player)) Assert.Equal(3, new SettingsStore(second.Path).GetInt("lastCompletedLevel"));
        Assert.Equal(Settings, File.ReadAllText(Path.Combine(player, SettingsStore.FileName)));
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFileSystemEntries(player).Select(Path.GetFileName));

        // A new player's folder is not even made.
        using (var fresh = DataFolderCopy.Of(Path.Combine(root, "new"))) Assert.Empty(Directory.GetFileSystemEntries(fresh.Path));
        Assert.False(Directory.Exists(Path.Combine(root, "new")));
    }

    [WindowFact]
    public void TheBenchmarkHonoursTheDataFolderAndWritesNeitherItNorTheDefaultOne()
    {
        string player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        File.WriteAllText(Path.Combine(player, SettingsStore.FileName), Settings);
        string home = Path.Combine(root, "home");
        string replay = Path.Combine(root, "run.jsonl");
        // A header line, then two pointer events at frames 1 and 70, both with the button up, so
        // nothing is pressed.
        File.WriteAllText(replay, "{\"window\":[540,960],\"level\":0,\"seed\":1}\n{\"frame\":1,\"down\":false,\"x\":0,\"y\":0}\n" +
                                  "{\"frame\":70,\"down\":false,\"x\":1,\"y\":1}\n");
        string? saved = Environment.GetEnvironmentVariable(DataFolder.HomeVariable);
        // This folder is never created here, so finding it after the run would mean something was
        // written to the default place despite --data-dir.
        Environment.SetEnvironmentVariable(DataFolder.HomeVariable, home);
        var stdout = Console.Out;
        try
        {
            Console.SetOut(new StringWriter());
            Assert.Equal(0, App.Run(["--bench-replay", replay, "--no-msaa", "--data-dir", player]));
        }
        finally
        {
            Console.SetOut(stdout);
            Environment.SetEnvironmentVariable(DataFolder.HomeVariable, saved);
        }

        Assert.False(Directory.Exists(home));
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFileSystemEntries(player).Select(Path.GetFileName));
        Assert.Equal(Settings, File.ReadAllText(Path.Combine(player, SettingsStore.FileName)));
    }
}
