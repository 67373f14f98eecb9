namespace ToyPress.Engine.Maths;

/// <summary>
/// A curve through keys, cubic Hermite between neighbouring keys and flat (the end key's value)
/// outside them. Keys are kept in ascending time.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keys = new List<Keyframe>(keys);
        SortKeys();
    }

    /// <summary>The keys in ascending time. Call <see cref="SortKeys"/> after editing times by hand.</summary>
    public List<Keyframe> Keys { get; }

    public int Length => Keys.Count;

    /// <summary>A curve through the points, each tangent the slope between its neighbours (one-sided at the ends).</summary>
    public static AnimationCurve FromPoints(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            var prev = sorted[Math.Max(i - 1, 0)];
            var next = sorted[Math.Min(i + 1, sorted.Length - 1)];
            float dt = next.Time - prev.Time;
            float slope = dt > 0 ? (next.Value - prev.Value) / dt : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>The straight line between two points, flat outside them.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => FromPoints((timeStart, valueStart), (timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => FromPoints((timeStart, value), (timeEnd, value));

    /// <summary>Adds a key at its place in time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < Keys.Count && Keys[i].Time <= key.Time) i++;
        Keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void SortKeys() => Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0) return 0f;
        var first = Keys[0];
        if (n == 1 || time <= first.Time) return first.Value;
        var last = Keys[n - 1];
        if (time >= last.Time) return last.Value;

        // The last key whose time is at or before the asked time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = Keys[lo];
        var b = Keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        // An infinite tangent is a step: hold the earlier value until the next key.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
