using System.Numerics;
using System.Runtime.CompilerServices;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// An object tree from a level's "templates" that is not in the scene. <see cref="Spawn(Scene, Transform?)"/> builds
/// a copy from the compiled plan (no JSON is read again): references inside the template point into the copy,
/// and Awake/OnEnable of the copy run once every component of it is created and filled.
/// The template's own tree (<see cref="Root"/>) carries the level data for code that reads it; changing it at
/// run time does not change later copies.
/// </summary>
public sealed class Template
{
    private static readonly ConditionalWeakTable<SceneObject, Template> byRoot = new();

    private readonly TreePlan plan;
    private BuildContext? prototype;

    // Components of one copy, counted at the first spawn (the plan's objects get theirs after the template is made).
    private int components = -1;

    internal Template(string name, TreePlan plan)
    {
        Name = name;
        this.plan = plan;
    }

    public string Name { get; }

    /// <summary>The template's own root object: inactive, outside every running scene.</summary>
    public SceneObject Root => Prototype.Objects[0];

    internal Component[] RootComponents => Prototype.Components[0];

    internal TreePlan Plan => plan;

    private BuildContext Prototype
        => prototype ?? throw new InvalidOperationException($"template {Name} belongs to a level that is not built yet");

    /// <summary>The level objects that references from this template to the scene point to.</summary>
    internal BuildContext? Level { get; set; }

    /// <summary>The bound on objects that the level's template copies hold together.</summary>
    internal SpawnBudget? Budget { get; set; }

    /// <summary>The template that owns a given tree root, or null when the object is no template.</summary>
    public static Template? Of(SceneObject? root) => root is not null && byRoot.TryGetValue(root, out var t) ? t : null;

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    public SceneObject Spawn(Scene scene, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(scene, parent).Objects[0];
    }

    public SceneObject Spawn(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(scene, parent, position, rotation).Objects[0];
    }

    /// <summary>A copy in the parent's scene (or the current one), placed at a world pose.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(parent?.SceneObject.Scene ?? Scene.Current, parent, position, rotation).Objects[0];

    /// <summary>Spawns a copy and returns the copy's counterpart of one component of this template's tree.</summary>
    internal T SpawnCopyOf<T>(T original, Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : Component
    {
        var copy = position is { } p ? Build(scene, parent, p, rotation ?? Quaternion.Identity) : Build(scene, parent);
        var proto = Prototype;
        for (int i = 0; i < proto.Components.Length; i++)
        {
            int k = Array.IndexOf(proto.Components[i], original);
            if (k >= 0) return (T)copy.Components[i][k];
        }
        throw new ArgumentException($"{original} is not part of template {Name}", nameof(original));
    }

    internal void BuildPrototype(SceneObject shelf)
    {
        prototype = plan.Create(shelf.Scene, shelf.Transform, null);
        byRoot.AddOrUpdate(prototype.Objects[0], this);
    }

    internal void FillPrototype() => plan.Fill(new BuildContext(Prototype.Objects, Prototype.Components, Level));

    private BuildContext Build(Scene scene, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        if (prototype is null) _ = Prototype;
        if (components < 0) components = plan.Nodes.Sum(static n => n.Components.Length);
        Budget?.Admit(this, plan.Nodes.Length, components);
        Budget?.Enter();
        try
        {
            using (scene.DeferLifecycle())
            {
                var copy = plan.Create(scene, parent, Level);
                Budget?.Track(copy.Objects[0], plan.Nodes.Length, components);
                if (position is { } p) copy.Objects[0].Transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
                plan.Fill(copy);
                return copy;
            }
        }
        finally
        {
            Budget?.Leave();
        }
    }

    public override string ToString() => "$" + Name;
}
