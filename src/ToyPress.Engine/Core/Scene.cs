namespace ToyPress.Engine.Core;

/// <summary>
/// The live scene: its objects, their components in creation order, and the frame loop
/// (see Scene.Frame.cs). One scene is current at a time; the static facades read it.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    // Only the components that have per-frame work, and only live ones waiting for their Start:
    // a frame visits these, not every component (settled grains have thousands and need nothing).
    private readonly List<Component> updaters = new();
    private List<Component> pendingStart = new();
    private List<Component> startBatch = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private int removedComponents;
    private List<Component>? deferred;
    private long nextOrder;

    public Scene() : this(becomeCurrent: true)
    {
    }

    /// <summary>A scene that leaves the running one and its clock alone (a shelf for templates).</summary>
    internal static Scene Detached() => new(becomeCurrent: false);

    private Scene(bool becomeCurrent)
    {
        if (!becomeCurrent) return;
        Current = this;
        Time.Reset();
    }

    /// <summary>The scene the frame loop runs; set by the constructor and by every frame.</summary>
    public static Scene Current { get; private set; } = null!;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    public IPhysicsSystem? Physics { get; set; }

    public Tweening.TweenRunner Tweens { get; } = new();

    /// <summary>Particles the scene's effects have room for together (see <see cref="Rendering.ParticleEffect.MaxParticlesPerScene"/>).</summary>
    internal int ParticleRoom { get; set; }

    /// <summary>Scene-wide services the level set up (level catalog, settings, analytics...), by type.</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    public void MakeCurrent() => Current = this;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is null) roots.Add(o);
        else
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
        return o;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void ParentChanged(Transform t)
    {
        var o = t.SceneObject;
        if (t.Parent is null) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
        RefreshActive(o);
    }

    /// <summary>
    /// Holds back Awake and OnEnable of components added until the returned scope ends, then runs
    /// them in the order the components were added (how a level or a template copy is built).
    /// </summary>
    public IDisposable DeferLifecycle()
    {
        if (deferred is not null) return new Scope(null);
        deferred = new List<Component>();
        return new Scope(this);
    }

    private sealed class Scope(Scene? scene) : IDisposable
    {
        public void Dispose()
        {
            if (scene is null) return;
            var list = scene.deferred!;
            scene.deferred = null;
            foreach (var c in list) c.Deferred = false;
            foreach (var c in list)
                if (!c.IsDestroyed) scene.Bring(c);
        }
    }

    internal void Register(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        if (UpdateOverrides.Of(c.GetType())) updaters.Add(c);
        if (deferred is not null)
        {
            c.Deferred = true;
            deferred.Add(c);
        }
        else Bring(c);
    }

    // Awake on first activation, then OnEnable when the component is enabled.
    private void Bring(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed) return;
        }
        RefreshLive(c);
    }

    internal void RefreshLive(Component c)
    {
        if (c.Deferred) return;
        bool shouldBeLive = c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
        if (shouldBeLive == c.Live) return;
        if (shouldBeLive)
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                Call(c, "Awake", static x => x.Awake());
                if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
            }
            c.Live = true;
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
            Call(c, "OnEnable", static x => x.OnEnable());
        }
        else
        {
            c.Live = false;
            Call(c, "OnDisable", static x => x.OnDisable());
        }
    }

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (now == o.ActiveInHierarchy)
        {
            // Children may still differ when this object was just re-parented.
            RefreshChildren(o);
            return;
        }
        o.ActiveInHierarchy = now;
        // Copies: the callbacks may add or remove components and children.
        if (!now)
        {
            var stopping = Snapshots<Component>.Take(o.Components);
            foreach (var c in stopping) StopRoutinesOf(c);
            Snapshots<Component>.Give(stopping);
        }
        var components = Snapshots<Component>.Take(o.Components);
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            if (now && !c.Awoken && !c.Deferred)
            {
                Bring(c);
                continue;
            }
            RefreshLive(c);
        }
        Snapshots<Component>.Give(components);
        RefreshChildren(o);
    }

    private void RefreshChildren(SceneObject o)
    {
        if (o.Transform.ChildCount == 0) return;
        var children = Snapshots<Transform>.Take(o.Transform.Children);
        foreach (var child in children) RefreshActive(child.SceneObject);
        Snapshots<Transform>.Give(children);
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkDestroyed(o);
        pendingDestroy.Add(o);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) StopRoutinesOf(components[i]);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).SceneObject);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        StopRoutinesOf(c);
        pendingDestroy.Add(c);
    }

    /// <summary>Carries out the destroys asked for so far: OnDisable, OnDestroy, then removal.</summary>
    internal void FlushDestroys()
    {
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            switch (pendingDestroy[i])
            {
                case SceneObject o: Remove(o); break;
                case Component c: RemoveComponent(c); break;
            }
        }
        pendingDestroy.Clear();
        // Destroyed components leave the lists in their own frame; frames without destroys walk nothing.
        if (removedComponents == 0) return;
        removedComponents = 0;
        components.RemoveAll(static c => c.Removed);
        updaters.RemoveAll(static c => c.Removed);
    }

    private void Remove(SceneObject o)
    {
        o.ActiveInHierarchy = false;
        var components = Snapshots<Component>.Take(o.Components);
        foreach (var c in components) RemoveComponent(c);
        Snapshots<Component>.Give(components);
        var children = Snapshots<Transform>.Take(o.Transform.Children);
        foreach (var child in children) Remove(child.SceneObject);
        Snapshots<Transform>.Give(children);
        o.Transform.DetachFromParentForDestroy();
        roots.Remove(o);
    }

    private void RemoveComponent(Component c)
    {
        if (c.Removed) return;
        c.Removed = true;
        c.IsDestroyed = true;
        removedComponents++;
        if (c.Live)
        {
            c.Live = false;
            Call(c, "OnDisable", static x => x.OnDisable());
        }
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        if (!c.SceneObject.IsDestroyed) c.SceneObject.Detach(c);
    }

    /// <summary>Destroys everything at once (a level being replaced).</summary>
    public void Clear()
    {
        foreach (var o in roots.ToArray()) Destroy(o);
        FlushDestroys();
        ForgetRoutines();
        foreach (var c in pendingStart) c.StartQueued = false;
        pendingStart.Clear();
        components.Clear();
        updaters.Clear();
        Tweens.Clear();
        Physics?.Clear();
        reportedUpdateFaults.Clear();
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var c in EnumerateObjects(includeInactive: false))
            if (c.CompareTag(tag)) return c;
        return null;
    }

    public SceneObject? Find(string name)
    {
        foreach (var c in EnumerateObjects(includeInactive: false))
            if (c.Name == name) return c;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Every object, depth first, parent before children.</summary>
    public IEnumerable<SceneObject> EnumerateObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    private static void Call(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Diagnostics.Error($"{step} of {c}", e);
        }
    }
}
