using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tweening;

/// <summary>Advances the scene's tweens once per frame, after routines.</summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> tweens = new();
    private readonly List<TweenHandle> batch = new();

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal TweenHandle Add(TweenHandle tween)
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many were running.</summary>
    public int KillAll(EngineObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    // Tweens started by a completion callback join the list but wait for the next update.
    internal void Advance(float deltaTime)
    {
        if (tweens.Count == 0) return;
        batch.Clear();
        batch.AddRange(tweens);
        foreach (var t in batch) t.Advance(deltaTime);
        batch.Clear();
        tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void Clear()
    {
        foreach (var t in tweens) t.Stop();
        tweens.Clear();
    }
}
