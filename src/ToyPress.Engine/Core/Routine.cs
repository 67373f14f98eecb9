using System.Collections;

namespace ToyPress.Engine.Core;

/// <summary>
/// A timed routine and its handle. The scene never reuses a handle, so a stale handle can only ever stop its
/// own, already finished, routine; only the component that owns one may start it again
/// (<see cref="Component.StartRoutine(IEnumerator, Routine?)"/>).
/// </summary>
public sealed class Routine
{
    private IEnumerator? body;
    private double resumeAt;
    private int yieldedFrame;
    private Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    private Routine()
    {
        Owner = null!;
    }

    /// <summary>A handle for its owner to start later, over until then; the owner's list of routines is made with it.</summary>
    internal static Routine Idle(Component owner)
    {
        var idle = new Routine(owner, null!);
        idle.body = null;
        // Room on the owner's list for every kept body at once (a spawner keeps one per grain of a drop).
        var owned = owner.Routines ??= new List<Routine>(4);
        owner.KeptRoutines++;
        owned.EnsureCapacity(owner.KeptRoutines + 2);
        return idle;
    }

    /// <summary>Stands in the scene's list where a handle was before it started again further down.</summary>
    internal static readonly Routine Vacated = new();

    public Component Owner { get; }

    /// <summary>On the scene's list of routines (until a pass drops it after it ended).</summary>
    internal bool Listed { get; set; }

    /// <summary>Started more than once (a kept handle).</summary>
    internal bool Restarted { get; private set; }

    /// <summary>Started again by its owner with a new body; what the last run left is forgotten.</summary>
    internal void Restart(IEnumerator newBody)
    {
        Restarted = true;
        body = newBody;
        resumeAt = 0;
        yieldedFrame = 0;
        waitingFor = null;
        pendingDispose = null;
    }

    /// <summary>True until the routine has run to its end, been stopped or failed.</summary>
    public bool IsRunning => body is not null;

    /// <summary>True while the routine is running one of its steps.</summary>
    internal bool InStep { get; private set; }

    internal void Stop()
    {
        var b = body;
        if (b is null) return;
        body = null;
        if (!InStep) DisposeBody(b);
        else pendingDispose = b;
    }

    private IEnumerator? pendingDispose;

    internal bool IsDue(int frame, double now)
    {
        if (body is null || frame <= yieldedFrame) return false;
        if (waitingFor is not null) return !waitingFor.IsRunning;
        return now + 1e-9 >= resumeAt;
    }

    /// <summary>Runs one step; returns false once the routine is over.</summary>
    internal bool Step(int frame, double now)
    {
        var b = body;
        if (b is null) return false;
        bool more;
        InStep = true;
        try
        {
            more = b.MoveNext();
        }
        catch (Exception e)
        {
            Diagnostics.Error($"routine on {Owner.SceneObject.Name} ({Owner.GetType().Name})", e);
            more = false;
        }
        finally
        {
            InStep = false;
        }

        if (pendingDispose is not null)
        {
            // Stopped from inside its own step: the step ran to its end, nothing more runs.
            var p = pendingDispose;
            pendingDispose = null;
            DisposeBody(p);
            return false;
        }

        if (!more || body is null)
        {
            body = null;
            DisposeBody(b);
            return false;
        }

        yieldedFrame = frame;
        waitingFor = null;
        resumeAt = now;
        switch (b.Current)
        {
            case WaitSeconds w:
                resumeAt = now + w.Duration;
                break;
            case Routine r:
                waitingFor = r;
                break;
            case IEnumerator nested:
                waitingFor = Owner.StartRoutine(nested);
                break;
        }
        return true;
    }

    private static void DisposeBody(IEnumerator b)
    {
        try
        {
            (b as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Diagnostics.Error("routine cleanup", e);
        }
    }
}
