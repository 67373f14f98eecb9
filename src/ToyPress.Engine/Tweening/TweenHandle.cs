using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Tweening;

/// <summary>
/// One running tween and the handle to it. The runner never reuses a handle: a finished or killed handle stays
/// finished, so holding on to it can never affect a later tween, unless whoever holds it passes it back to start
/// its next tween on it (the <c>reuse</c> argument of <see cref="Tween"/>), which only the one holder may do.
/// </summary>
public sealed class TweenHandle
{
    // Tolerance so that a duration is reached after exactly as many frames as it spans.
    private const double TimeTolerance = 1e-6;

    private TweenKind kind;
    private EngineObject? owner;
    private Transform? transform;
    // The end and, once begun, the start of the motion; what each holds depends on the kind.
    private Vector3 to, from, delta;
    private Quaternion rotationTo, rotationFrom;
    private float floatTo, floatFrom;
    private Func<float>? get;
    private Action<float>? set;
    private bool begun;
    private Action? onComplete;
    private double elapsed;
    private double delayLeft;
    private long completedCycles;

    /// <summary>A handle made ahead, over until a tween is started on it (passed as <c>reuse</c>).</summary>
    public TweenHandle()
    {
    }

    /// <summary>Makes the handle a new tween from its first frame on (a new one, or one passed back by its holder).</summary>
    internal void Reset(TweenKind motion, EngineObject? target, float duration)
    {
        kind = motion;
        owner = target;
        transform = target as Transform;
        get = null;
        set = null;
        begun = false;
        onComplete = null;
        elapsed = 0;
        delayLeft = 0;
        completedCycles = 0;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        Ease = Ease.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0;
        IsActive = true;
        IsComplete = false;
    }

    internal void SetVector(Vector3 end) => to = end;

    internal void SetRotation(Quaternion end) => rotationTo = end;

    internal void SetFloat(float end, Func<float>? getter = null, Action<float>? setter = null)
    {
        floatTo = end;
        get = getter;
        set = setter;
    }

    /// <summary>On the runner's list (until an update drops it after it ended).</summary>
    internal bool Listed { get; set; }

    /// <summary>The runner whose list it is on, or was on last.</summary>
    internal TweenRunner? Runner { get; set; }

    /// <summary>The runner's update in which the tween was started, if it was started during one.</summary>
    internal long StartedInUpdate { get; set; }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Number of cycles to play; -1 plays without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public float Delay { get; private set; }

    /// <summary>The object whose destruction stops this tween silently (a transform, or a float tween's owner).</summary>
    public EngineObject? Target => owner;

    /// <summary>True until the tween has completed, been killed or lost its target (false for a handle made ahead).</summary>
    public bool IsActive { get; private set; }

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
        if (!begun)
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
        Begin();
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
        Begin();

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

    private void Apply(float progress) => Write(Easing.Evaluate(Ease, progress));

    // The start values are read when the tween first runs (after its delay).
    private void Begin()
    {
        if (begun) return;
        begun = true;
        var t = transform!;
        switch (kind)
        {
            case TweenKind.Move:
                from = t.Position;
                break;
            case TweenKind.MoveY:
                floatFrom = t.Position.Y;
                break;
            case TweenKind.Rotate:
                from = t.EulerAngles;
                delta = new Vector3(Euler.DeltaAngle(from.X, to.X), Euler.DeltaAngle(from.Y, to.Y), Euler.DeltaAngle(from.Z, to.Z));
                rotationTo = Euler.ToQuaternion(to);
                break;
            case TweenKind.RotateTo:
                rotationFrom = t.Rotation;
                break;
            case TweenKind.Scale:
                from = t.LocalScale;
                break;
            case TweenKind.Float:
                floatFrom = get!();
                break;
        }
    }

    private void Write(float e)
    {
        var t = transform!;
        switch (kind)
        {
            case TweenKind.Move:
                t.Position = e == 1f ? to : Vector3.Lerp(from, to, e);
                break;
            case TweenKind.MoveY:
                var p = t.Position;
                p.Y = e == 1f ? floatTo : floatFrom + (floatTo - floatFrom) * e;
                t.Position = p;
                break;
            case TweenKind.Rotate:
                t.Rotation = e == 1f ? rotationTo : Euler.ToQuaternion(from + delta * e);
                break;
            case TweenKind.RotateTo:
                t.Rotation = e == 1f ? rotationTo : Quaternion.Slerp(rotationFrom, rotationTo, e);
                break;
            case TweenKind.Scale:
                t.LocalScale = e == 1f ? to : Vector3.Lerp(from, to, e);
                break;
            case TweenKind.Float:
                set!(e == 1f ? floatTo : floatFrom + (floatTo - floatFrom) * e);
                break;
        }
    }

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
