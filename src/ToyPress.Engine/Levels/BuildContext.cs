using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>The objects of one built tree (a level or a template copy) that references resolve against.</summary>
internal sealed class BuildContext(SceneObject[] objects, Component[][] components, BuildContext? outer)
{
    /// <summary>For values that cannot hold references (assets, object poses).</summary>
    public static readonly BuildContext Empty = new(System.Array.Empty<SceneObject>(), System.Array.Empty<Component[]>(), null);

    public SceneObject[] Objects { get; } = objects;

    public Component[][] Components { get; } = components;

    /// <summary>The level's own objects, for references from a template to the scene it belongs to.</summary>
    public BuildContext? Outer { get; } = outer;
}
