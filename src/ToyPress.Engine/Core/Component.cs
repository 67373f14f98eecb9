using System.Collections;

namespace ToyPress.Engine.Core;

/// <summary>
/// Base of every behaviour. The scene calls each lifecycle step exactly once per real change:
/// Awake when first active, OnEnable/OnDisable when the component starts or stops being live,
/// Start before the first Update, OnDestroy once when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    /// <summary>Creation order across the scene; Update runs in this order.</summary>
    internal long Order { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Added while the scene holds lifecycles back (a level or a copy being built); Awake comes when that ends.</summary>
    internal bool Deferred { get; set; }

    /// <summary>On the scene's list of live components waiting for their Start.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>True between an OnEnable call and the matching OnDisable.</summary>
    internal bool Live { get; set; }

    internal bool Removed { get; set; }

    /// <summary>Moving to the end of the scene's lists (a copy made ahead, taken into play).</summary>
    internal bool Renewing { get; set; }

    /// <summary>Overrides <see cref="OnCollisionEnter"/>: set once at registration, read for every new touch.</summary>
    internal bool HearsCollisions { get; set; }

    internal List<Routine>? Routines { get; set; }

    /// <summary>Routine bodies kept by the component (each with its handle).</summary>
    internal int KeptRoutines { get; set; }

    public override bool IsDestroyed
    {
        get => base.IsDestroyed || (SceneObject is not null && SceneObject.IsDestroyed);
        internal set => base.IsDestroyed = value;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is not null && !IsDestroyed) Scene.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren(into, includeInactive);

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => StartRoutine(body, kept: null);

    /// <summary>
    /// Starts a timed routine on the handle <paramref name="kept"/> when that is this component's and over, else on
    /// a new one: a component that starts the same routine again and again keeps one handle. A kept handle stays
    /// with the component (no other routine waits for it), as a later run takes it over.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Routine? kept)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (kept is not null && ReferenceEquals(kept.Owner, this) && !kept.IsRunning && !kept.InStep)
        {
            routine = kept;
            routine.Restart(body);
        }
        else routine = new Routine(this, body);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Diagnostics.Warn($"routine not started: {SceneObject.Name} is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        Scene.StartRoutine(routine);
        return routine;
    }

    /// <summary>Stops the routine if it is still running; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines() => Scene.StopRoutinesOf(this);

    /// <summary>Removes this component alone at the end of the frame.</summary>
    public void DestroyComponent() => Scene.Destroy(this);

    /// <summary>
    /// Once for every component made with a level or a template copy, active or not, at the end of the frame it was
    /// made in (after the first Starts of a level, so what they make is known): room that later events need
    /// (buffers, copies, handles) is made here, with the level, rather than in the middle of play when an inactive
    /// object first shows or a first tap comes.
    /// </summary>
    protected internal virtual void Prepare() { }

    internal bool Prepared { get; set; }

    /// <summary>Gives back what the scene lent the component, when it leaves the scene (woken or not).</summary>
    internal virtual void Release() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
