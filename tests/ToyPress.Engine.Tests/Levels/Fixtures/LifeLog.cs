using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>Writes its construction and lifecycle steps into a shared log, with what it saw at Awake.</summary>
public sealed class LifeLog : Component
{
    public static readonly List<string> Log = new();

    [LevelData] public string label = "";
    [LevelData] public LifeLog? other;

    public LifeLog() => Log.Add("new");

    protected internal override void Awake() => Log.Add($"{label}.Awake(other={other?.label ?? "-"})");

    protected internal override void OnEnable() => Log.Add(label + ".OnEnable");

    protected internal override void OnDestroy() => Log.Add(label + ".OnDestroy");
}
