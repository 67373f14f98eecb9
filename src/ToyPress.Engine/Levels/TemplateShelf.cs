using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Where template trees live: an inactive object in a scene of their own that never runs frames, so their
/// components are filled (game code may read them) but never awake, update or touch physics.
/// </summary>
internal static class TemplateShelf
{
    private static Scene? holder;

    /// <summary>A new inactive parent for one level's templates.</summary>
    public static SceneObject Open(string levelName)
    {
        var scene = Holder();
        var shelf = scene.CreateObject("Templates of " + levelName);
        shelf.SetActive(false);
        return shelf;
    }

    public static Scene Holder()
    {
        if (holder is not null) return holder;
        holder = Scene.Detached();
        return holder;
    }

    public static void Close(SceneObject shelf)
    {
        if (shelf.IsDestroyed) return;
        shelf.Destroy();
        shelf.Scene.FlushDestroys();
    }
}
