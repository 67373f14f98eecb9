/*
 * Locates replays by climbing from the running binaries' folder to the one holding ToyPress.slnx,
 * whatever the working directory.
 */
namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>Files of the repository the end-to-end tests play.</summary>
internal static class TestPaths
{
    public static string Replay(string name) => Path.Combine(RepoRoot(), "tests", "ToyPress.Game.Tests", "Replays", name);

    public static string RepoRoot()
    {
        // Parent is null above the filesystem root, which ends the climb and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }
}
