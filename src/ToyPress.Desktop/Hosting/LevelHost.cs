using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.GameCode;

namespace ToyPress.Desktop.Hosting;

/// <summary>Level loading for the program: the levels folder's build order and the start level.</summary>
public sealed class LevelHost
{
    private static bool registered;

    public LevelHost(Scene scene)
    {
        RegisterGame();
        string? folder = LevelCatalog.FindFolder();
        Catalog = folder is null ? null : new LevelCatalog(folder);
        // Every toy of the build order is checked before the first is played: Next toy must not reach a broken one.
        if (Catalog is not null && (Warmup.TakeBuildOrderCheck(Catalog.Folder) ?? Catalog.CheckFiles()) is { Count: > 0 } broken)
            throw new BuildOrderException(broken);
        Loader = new LevelLoader(scene, Catalog);
        Loader.Loaded += level => LevelReplaced?.Invoke(level);
    }

    /// <summary>The game's components are named in level files by their full type names.</summary>
    public static void RegisterGame()
    {
        lock (typeof(LevelHost))
        {
            if (registered) return;
            LevelReader.RegisterAssembly(GameAssembly.Assembly);
            registered = true;
        }
    }

    /// <summary>The file the plan's start level is read from, or null when there is none to read.</summary>
    public static string? StartFile(RunPlan plan)
    {
        if (plan.LevelFile is not null) return File.Exists(plan.LevelFile) ? plan.LevelFile : null;
        string? folder = LevelCatalog.FindFolder();
        if (folder is null) return null;
        var catalog = new LevelCatalog(folder);
        return plan.StartLevel >= 0 && plan.StartLevel < catalog.Count ? catalog.FileOf(plan.StartLevel) : null;
    }

    public LevelCatalog? Catalog { get; }

    public LevelLoader Loader { get; }

    /// <summary>Raised when a level replaced the previous one (the renderer frees that level's GPU data).</summary>
    public event Action<LoadedLevel>? LevelReplaced;

    /// <summary>Asks for the start level; bad level data throws <see cref="LevelDataException"/> now, before any frame.</summary>
    public void LoadStart(RunPlan plan)
    {
        if (plan.LevelFile is not null)
        {
            if (Directory.Exists(plan.LevelFile)) throw new LevelDataException(plan.LevelFile, "", "is a folder, not a level file");
            if (!File.Exists(plan.LevelFile)) throw new LevelDataException(plan.LevelFile, "", "file not found");
            if (Warmup.TakeRead(plan.LevelFile) is { } read) Loader.LoadPlan(read, IndexIn(plan.LevelFile));
            else Loader.LoadLevelFile(plan.LevelFile);
            return;
        }
        if (Catalog is null)
            throw new LevelDataException("levels/" + LevelCatalog.BuildOrderFile, "",
                "not found next to the program or above the working folder (use --level-file PATH)");
        int index = plan.StartLevel;
        if (index < 0 || index >= Catalog.Count)
            throw new LevelDataException(Path.Combine(Catalog.Folder, LevelCatalog.BuildOrderFile), "",
                $"there is no level {index} (levels 0 to {Catalog.Count - 1})");
        if (Warmup.TakeRead(Catalog.FileOf(index)) is { } plan0) Loader.LoadPlan(plan0, index);
        else Loader.LoadLevel(index);
    }

    /// <summary>
    /// Asks for the level in play again from its start, whatever stage it is in: by build index, else from the
    /// file it was read from. A file that turned bad since is reported, and the level in play goes on.
    /// </summary>
    public void Retry()
    {
        try
        {
            if (Loader.ActiveBuildIndex >= 0 && Catalog is not null) Loader.LoadLevel(Loader.ActiveBuildIndex);
            else if (Loader.Current?.Plan.File is { } file && File.Exists(file)) Loader.LoadLevelFile(file);
            else Diagnostics.Warn("retry: the current level has no build index and no file to load again");
        }
        catch (Exception e) when (e is LevelDataException or IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error("retry: " + e.Message);
        }
    }

    private int IndexIn(string path)
    {
        if (Catalog is null) return -1;
        var full = Path.GetFullPath(path);
        for (int i = 0; i < Catalog.Count; i++)
            if (string.Equals(Path.GetFullPath(Catalog.FileOf(i)), full, StringComparison.Ordinal)) return i;
        return -1;
    }
}
