using System.Numerics;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// Animates one property of one transform: the animator's own (empty path) or a descendant's, by
/// child names joined with '/'. Values come from vector keys (straight lines between keys, held
/// outside them) or from one curve per axis; an axis without a curve keeps its current value.
/// When keys are given the curves are not used.
/// </summary>
public sealed class AnimationTrack
{
    [LevelData] public string path = "";
    [LevelData] public AnimatedProperty property = AnimatedProperty.Position;
    [LevelData] public List<VectorKey> keys = new();
    [LevelData] public AnimationCurve? x;
    [LevelData] public AnimationCurve? y;
    [LevelData] public AnimationCurve? z;

    public AnimationTrack() { }

    public AnimationTrack(string path, AnimatedProperty property, params VectorKey[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = new List<VectorKey>(keys);
    }

    /// <summary>The value at a time, starting from <paramref name="current"/> for axes the track leaves alone.</summary>
    public Vector3 Sample(float time, Vector3 current)
    {
        if (keys.Count > 0) return SampleKeys(time);
        return new Vector3(
            x?.Evaluate(time) ?? current.X,
            y?.Evaluate(time) ?? current.Y,
            z?.Evaluate(time) ?? current.Z);
    }

    /// <summary>The last time the track has a key for.</summary>
    public float EndTime
    {
        get
        {
            float end = 0;
            foreach (var k in keys) end = MathF.Max(end, k.time);
            foreach (var c in new[] { x, y, z })
                if (c is { Length: > 0 }) end = MathF.Max(end, c.Keys[^1].Time);
            return end;
        }
    }

    private Vector3 SampleKeys(float time)
    {
        // Keys are few; a scan keeps unsorted level data working too.
        VectorKey? before = null, after = null;
        foreach (var k in keys)
        {
            if (k.time <= time && (before is null || k.time >= before.time)) before = k;
            if (k.time > time && (after is null || k.time < after.time)) after = k;
        }
        if (before is null) return after!.value;
        if (after is null) return before.value;
        float t = (time - before.time) / (after.time - before.time);
        return Vector3.Lerp(before.value, after.value, t);
    }
}
