using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace Fixtures;

/// <summary>Methods of every shape a level-data call may or may not name; rings are written to a shared log.</summary>
[NeedsComponents(typeof(MeshHolder))]
public sealed class Bell : Component
{
    public static readonly List<string> Rung = new();

    [LevelData] public string label = "";

    public void Ring() => Rung.Add(label);

    public void Ring(int times) => Rung.Add($"{label}×{times}");

    public void RingTwice(int times) => Rung.Add($"{label}×{times}");

    public int Rings() => Rung.Count;

    public void Generic<T>() => Rung.Add(typeof(T).Name);

    public static void Everyone() => Rung.Add("everyone");

    internal void Quietly() => Rung.Add("quietly");
}
