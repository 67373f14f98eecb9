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
        if (!registered)
        {
            // The game's components are named in level files by their full type names.
            LevelReader.RegisterAssembly(GameAssembly.Assembly);
            registered = true;
        }
        string? folder = LevelCatalog.FindFolder();
        Catalog = folder is null ? null : new LevelCatalog(folder);
        Loader = new LevelLoader(scene, Catalog);
        Loader.Loaded += level => LevelReplaced?.Invoke(level);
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
            Loader.LoadLevelFile(plan.LevelFile);
            return;
        }
        if (Catalog is null)
            throw new LevelDataException("levels/" + LevelCatalog.BuildOrderFile, "",
                "not found next to the program or above the working folder (use --level-file PATH)");
        int index = plan.StartLevel;
        if (index >= Catalog.Count)
            throw new LevelDataException(Path.Combine(Catalog.Folder, LevelCatalog.BuildOrderFile), "",
                $"there is no level {index} (levels 0 to {Catalog.Count - 1})");
        Loader.LoadLevel(index);
    }
}
