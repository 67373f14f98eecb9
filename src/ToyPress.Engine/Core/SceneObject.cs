namespace ToyPress.Engine.Core;

/// <summary>A node of the scene: a transform, components in order, and children through the transform.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can re-file the object's colliders.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; } = true;

    public IReadOnlyList<Component> Components => components;


    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        CheckNeeds(typeof(T));
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        CheckNeeds(type);
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    // Level building attaches through Attach directly: the reader has checked the whole object already,
    // so companions listed after the component are fine there.
    private void CheckNeeds(Type type)
    {
        if (NeedsComponentsAttribute.Of(type).Count == 0) return;
        var missing = NeedsComponentsAttribute.FirstMissing(type,
            components.Where(static c => !c.IsDestroyed).Select(static c => c.GetType()));
        if (missing is not null)
            throw new InvalidOperationException(
                $"{type.Name} cannot be added to {Name} without a {missing.Name}; add the {missing.Name} first");
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed {Name}");
        c.SceneObject = this;
        components.Add(c);
        Scene.Register(c);
    }

    internal void Detach(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component of type T, or the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Depth first, parent before children; inactive subtrees are skipped unless asked for.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        Collect(this, includeInactive, into);
    }

    private static void Collect<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        foreach (var c in o.components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i).SceneObject, includeInactive, into);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Scene.RefreshActive(this);
    }

    /// <summary>Marks the object and its children destroyed now; their removal happens at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Name;
}
