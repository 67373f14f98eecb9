using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Bot;

/// <summary>Which level a bot played, as its results name it: the build order's index (-1 outside it) and the file's name.</summary>
public static class PlayedLevel
{
    public static (int Index, string Name) Of(LevelController? controller)
    {
        var loader = controller.IsPresent() ? controller.Scene.GetService<LevelLoader>() : null;
        string name = loader?.Current?.Plan.File is { } file ? Path.GetFileName(file) : loader?.Current?.Plan.Name ?? "level";
        return (loader?.ActiveBuildIndex ?? -1, name);
    }
}
