using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Spawning from a template's component, for fields that hold "$name" as a component
/// (a pool's originals, a press's shape, an effect): the copy's matching component comes back.
/// </summary>
public static class Templates
{
    public static T Spawn<T>(T original, Transform? parent = null) where T : Component
        => Owner(original).SpawnCopyOf(original, SceneOf(parent), parent, null, null);

    public static T Spawn<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Owner(original).SpawnCopyOf(original, SceneOf(parent), parent, position, rotation);

    /// <summary>Whether the component belongs to a template's own tree rather than to a scene.</summary>
    public static bool IsTemplate(Component component) => Find(component) is not null;

    private static Template Owner(Component original)
    {
        ArgumentNullException.ThrowIfNull(original);
        return Find(original)
            ?? throw new ArgumentException($"{original} is not part of a template", nameof(original));
    }

    private static Template? Find(Component c)
    {
        if (c.SceneObject is null) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (Template.Of(t.SceneObject) is { } found) return found;
        return null;
    }

    private static Scene SceneOf(Transform? parent) => parent?.SceneObject.Scene ?? Scene.Current;
}
