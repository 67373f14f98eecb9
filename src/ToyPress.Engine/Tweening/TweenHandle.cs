using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tweening;

/// <summary>
/// One running tween and the handle to it. Handles are never reused: a finished or killed handle
/// stays finished, so holding on to it can never affect a later tween.
/// </summary>
public sealed class TweenHandle
{
    // Tolerance so that a duration is reached after exactly as many frames as it spans.
    private const double TimeTolerance = 1e-6;

    private readonly Func<Action<float>> begin;
    private readonly EngineObject? owner;
    private Action<float>? apply;
    private Action? onComplete;
    private double elapsed;
    private double delayLeft;
    private long completedCycles;

    internal TweenHandle(EngineObject? owner, float duration, Func<Action<float>> begin)
    {
        this.owner = owner;
        this.begin = begin;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of cycles to play; -1 plays without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public float Delay { get; private set; }

    /// <summary>The object whose destruction stops this tween silently (a transform, or a float tween's owner).</summary>
    public EngineObject? Target => owner;

    /// <summary>True until the tween has completed, been killed or lost its target.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end (also through <c>Kill(true)</c>).</summary>
    public bool IsComplete { get; private set; }

    public TweenHandle SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the one callback called when the tween completes (replacing an earlier one).</summary>
    public TweenHandle OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: endless); the completion callback follows the last.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        LoopType = type;
        return this;
    }

    /// <summary>Waits this long before the first cycle; the start value is taken when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (apply is null)
        {
            Delay = float.IsNaN(seconds) ? 0 : Math.Max(seconds, 0);
            delayLeft = Delay;
        }
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and calls its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || TargetGone)
        {
            IsActive = false;
            return;
        }
        apply ??= begin();
        Finish();
    }

    private bool TargetGone => owner is not null && owner.IsDestroyed;

    private bool Endless => Loops < 0;

    /// <summary>Moves the tween on by one frame step; false once it is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone)
        {
            IsActive = false;
            return false;
        }
        if (delayLeft > 0)
        {
            if (dt < delayLeft - TimeTolerance)
            {
                delayLeft -= dt;
                return true;
            }
            double left = dt - delayLeft;
            dt = left < TimeTolerance ? 0 : (float)left;
            delayLeft = 0;
        }
        apply ??= begin();

        if (Duration <= 0)
        {
            // One cycle per update, so an endless zero-length loop cannot hang the frame.
            if (!Endless && completedCycles + 1 >= Loops)
            {
                Finish();
                return false;
            }
            completedCycles++;
            Apply(CycleEnd(completedCycles - 1));
            return true;
        }

        elapsed += dt;
        if (elapsed >= Duration - TimeTolerance)
        {
            // Whole cycles passed in this step; the leftover carries into the next cycle.
            long passed = Math.Max((long)Math.Floor((elapsed + TimeTolerance) / Duration), 1);
            if (!Endless && completedCycles + passed >= Loops)
            {
                Finish();
                return false;
            }
            completedCycles += passed;
            elapsed = Math.Max(elapsed - passed * (double)Duration, 0);
        }
        float p = (float)(elapsed / Duration);
        Apply(LoopType == LoopType.Yoyo && (completedCycles & 1) == 1 ? 1f - p : p);
        return true;
    }

    internal void Stop() => IsActive = false;

    // Progress at the end of a cycle: yoyo cycles with odd index end back at the start.
    private float CycleEnd(long cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 0f : 1f;

    private void Apply(float progress) => apply!(Easing.Evaluate(Ease, progress));

    private void Finish()
    {
        Apply(Endless ? 1f : CycleEnd(Loops - 1));
        IsActive = false;
        IsComplete = true;
        var callback = onComplete;
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Diagnostics.Error("tween completion callback", e);
        }
    }
}
