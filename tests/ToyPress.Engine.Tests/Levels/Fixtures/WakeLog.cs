using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>Writes its lifecycle steps into a shared log, with where its object stood when it woke.</summary>
public sealed class WakeLog : Component
{
    public static readonly List<string> Log = new();

    [LevelData] public string label = "";

    protected internal override void Awake()
    {
        var p = Transform.Position;
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"{label}.Awake at ({p.X:F3}, {p.Y:F3}, {p.Z:F3})"));
    }

    protected internal override void OnEnable() => Log.Add(label + ".OnEnable");

    protected internal override void Start() => Log.Add(label + ".Start");

    protected internal override void Update() => Log.Add(label + ".Update");

    protected internal override void OnDisable() => Log.Add(label + ".OnDisable");
}
