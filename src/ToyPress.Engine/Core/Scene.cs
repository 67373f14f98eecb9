using ToyPress.Engine.Physics;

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
    // Roomy from the start: a panel or a tool that shows queues its components at once, and growing is garbage.
    private List<Component> pendingStart = new(256);
    private List<Component> startBatch = new(256);
    private readonly List<EngineObject> pendingDestroy = new(64);
    private int removedComponents;
    private List<Component>? deferred;
    private List<Component> toPrepare = new();
    private List<Component> preparing = new();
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

    private readonly List<Component> renewed = new();
    private readonly List<SceneObject> renewLater = new();

    /// <summary>
    /// Gives the components of a subtree made earlier new creation order, last in the scene, in their own order: a copy
    /// made ahead and taken into play updates and starts as one made now. During the update pass the lists change
    /// only once it is over (the renewed components have not started, so the pass skips them either way).
    /// </summary>
    internal void Renew(SceneObject root)
    {
        renewed.Clear();
        CollectForRenew(root);
        renewed.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var c in renewed) c.Order = nextOrder++;
        if (updating) renewLater.Add(root);
        else MoveRenewed();
        renewed.Clear();
    }

    private void CollectForRenew(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Removed) renewed.Add(list[i]);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectForRenew(t.GetChild(i).SceneObject);
    }

    // The renewed components go to the end of the scene's lists, as new ones would stand.
    private void MoveRenewed()
    {
        foreach (var c in renewed) c.Renewing = true;
        components.RemoveAll(static c => c.Renewing);
        updaters.RemoveAll(static c => c.Renewing);
        foreach (var c in renewed)
        {
            c.Renewing = false;
            components.Add(c);
            if (UpdateOverrides.Of(c.GetType())) updaters.Add(c);
        }
    }

    private void RenewAfterUpdates()
    {
        if (renewLater.Count == 0) return;
        foreach (var root in renewLater)
        {
            if (root.IsDestroyed) continue;
            renewed.Clear();
            CollectForRenew(root);
            renewed.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            MoveRenewed();
        }
        renewed.Clear();
        renewLater.Clear();
    }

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
            // Prepared at the end of the frame, once the level's first Starts have run (a mesh made in Start is known).
            foreach (var c in list)
                if (!c.IsDestroyed) scene.toPrepare.Add(c);
        }
    }

    internal void Register(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        if (UpdateOverrides.Of(c.GetType())) updaters.Add(c);
        c.HearsCollisions = CollisionListeners.Of(c.GetType());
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
        c.Release();
        if (!c.SceneObject.IsDestroyed) c.SceneObject.Detach(c);
    }

    // Last in a frame: the components a level or a copy made in it (or before the first frame) get their Prepare.
    private void RunPrepares()
    {
        if (toPrepare.Count == 0) return;
        (preparing, toPrepare) = (toPrepare, preparing);
        foreach (var c in preparing)
        {
            if (c.IsDestroyed || c.Prepared) continue;
            c.Prepared = true;
            Call(c, "Prepare", static x => x.Prepare());
        }
        preparing.Clear();
    }

    /// <summary>Destroys everything at once (a level being replaced).</summary>
    public void Clear()
    {
        foreach (var o in roots.ToArray()) Destroy(o);
        FlushDestroys();
        ForgetRoutines();
        foreach (var c in pendingStart) c.StartQueued = false;
        pendingStart.Clear();
        toPrepare.Clear();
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
