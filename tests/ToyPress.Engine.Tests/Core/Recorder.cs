using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tests.Core;

/// <summary>Records every lifecycle call it receives into a shared log, prefixed with its label.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Log = new();

    private string? label;

    /// <summary>Defaults to the object's name, so Awake is labelled before a test can set anything.</summary>
    public string Label
    {
        get => label ?? SceneObject.Name;
        set => label = value;
    }

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    protected internal override void Awake() => Log.Add(Label + ".Awake");
    protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");
    protected internal override void Start()
    {
        Log.Add(Label + ".Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Log.Add(Label + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");
}
