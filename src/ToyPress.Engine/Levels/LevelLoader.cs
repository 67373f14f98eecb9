using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Replaces the scene's level. A request is read and checked at once (bad data throws there, before anything
/// changes); the switch itself happens at the start of the next frame: the old level's objects are destroyed,
/// then the new one is built. Registered as the scene's service; game code reaches it through <see cref="Active"/>.
/// </summary>
public sealed class LevelLoader
{
    private (LevelPlan Plan, int Index)? pending;
    private bool scheduled;

    public LevelLoader(Scene scene, LevelCatalog? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        Catalog = catalog;
        scene.SetService(this);
    }

    /// <summary>The current scene's loader (game code: reload this level, load the next).</summary>
    public static LevelLoader Active
        => Scene.Current?.GetService<LevelLoader>() ?? throw new InvalidOperationException("the current scene has no level loader");

    public Scene Scene { get; }

    public LevelCatalog? Catalog { get; }

    /// <summary>Build index of the level now in the scene; -1 before the first load or for a level not in the build order.</summary>
    public int ActiveBuildIndex { get; private set; } = -1;

    public int LevelCount => Catalog?.Count ?? 0;

    public LoadedLevel? Current { get; private set; }

    /// <summary>A level was asked for and replaces the current one at the start of the next frame.</summary>
    public bool IsLoadPending => pending is not null;

    /// <summary>Raised right after a level was built and its components awoke.</summary>
    public event Action<LoadedLevel>? Loaded;

    public void LoadLevel(int buildIndex)
    {
        var catalog = Catalog ?? throw new InvalidOperationException("this loader has no level catalog");
        Request(LevelReader.ReadFile(catalog.FileOf(buildIndex)), buildIndex);
    }

    public void LoadLevelFile(string path) => Request(LevelReader.ReadFile(path), IndexOfFile(path));

    /// <summary>Loads a level already read (for example on another thread while the window opened).</summary>
    public void LoadPlan(LevelPlan plan, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(plan);
        Request(plan, buildIndex);
    }

    /// <summary>Loads level JSON; with a catalog, its kits and models are found in the catalog's folder.</summary>
    public void LoadFromString(string json, string name) => Request(LevelReader.Parse(json, name, Catalog?.Folder), -1);

    private int IndexOfFile(string path)
    {
        if (Catalog is null) return -1;
        var full = Path.GetFullPath(path);
        for (int i = 0; i < Catalog.Count; i++)
            if (string.Equals(Path.GetFullPath(Catalog.FileOf(i)), full, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Request(LevelPlan plan, int index)
    {
        // Only the latest request of a frame is carried out.
        pending = (plan, index);
        if (scheduled) return;
        scheduled = true;
        Scene.RunAtFrameStart(Switch);
    }

    private void Switch()
    {
        scheduled = false;
        if (pending is not { } next) return;
        pending = null;
        Current?.ReleaseTemplates();
        Current = null;
        Scene.Clear();
        // Components of the new level read their own build index while they are created.
        ActiveBuildIndex = next.Index;
        Current = next.Plan.Build(Scene);
        Loaded?.Invoke(Current);
    }
}
