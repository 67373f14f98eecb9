using System.Numerics;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Rendering;

/// <summary>A three-component key of an animation track: a value at a time.</summary>
public sealed class VectorKey
{
    [LevelData] public float time;
    [LevelData] public Vector3 value;

    public VectorKey() { }

    public VectorKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
