using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tweening;

/// <summary>Advances the scene's tweens once per frame, after routines.</summary>
public sealed class TweenRunner
{
    // Stands where a handle was before its holder started it again further down the list.
    private static readonly TweenHandle Vacated = new();

    // Room for a level's worth of tweens at once, made with the scene rather than at the first strokes.
    private readonly List<TweenHandle> tweens = new(64);
    private readonly List<TweenHandle> batch = new(64);
    private long update;
    private bool advancing;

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
        // A handle passed back may still be on the list from its last tween: it moves to the end, as a new one.
        if (tween.Listed && tween.Runner == this)
        {
            int at = tweens.IndexOf(tween);
            if (at >= 0) tweens[at] = Vacated;
        }
        tweens.Add(tween);
        tween.Listed = true;
        tween.Runner = this;
        tween.StartedInUpdate = advancing ? update : -1;
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many were running.</summary>
    public int KillAll(EngineObject target, bool complete = false)
    {
        // A copy: completion callbacks may start tweens (or kill more).
        var list = Snapshots<TweenHandle>.Take(tweens);
        int n = 0;
        try
        {
            foreach (var t in list)
            {
                if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
                t.Kill(complete);
                n++;
            }
        }
        finally
        {
            Snapshots<TweenHandle>.Give(list);
        }
        return n;
    }

    // Tweens started by a completion callback join the list but wait for the next update.
    internal void Advance(float deltaTime)
    {
        if (tweens.Count == 0) return;
        update++;
        advancing = true;
        batch.Clear();
        batch.AddRange(tweens);
        try
        {
            foreach (var t in batch)
            {
                // A handle started again during this update (passed back by its holder) waits as a new one would.
                if (t.StartedInUpdate == update) continue;
                t.Advance(deltaTime);
            }
        }
        finally
        {
            advancing = false;
            batch.Clear();
        }
        tweens.RemoveAll(static t =>
        {
            if (t.IsActive) return false;
            t.Listed = false;
            return true;
        });
    }

    internal void Clear()
    {
        foreach (var t in tweens)
        {
            t.Stop();
            t.Listed = false;
        }
        tweens.Clear();
    }
}
