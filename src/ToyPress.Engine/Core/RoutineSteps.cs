using System.Collections;

namespace ToyPress.Engine.Core;

/// <summary>
/// A routine body written as numbered steps, made once and run again and again with one handle: a C# iterator is
/// a new object at every call, so a routine started at every tap or every press would leave garbage each time.
/// A run behaves as an iterator's would: its first step runs inside <see cref="Start"/>, every step returns what
/// to wait for (as a <c>yield return</c>) or <see cref="End"/>. One run at a time.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>What a step returns to end the run (as <c>yield break</c>).</summary>
    protected static readonly object End = new();

    private Routine? run;
    private int next;

    public object? Current { get; private set; }

    /// <summary>True while a run is under way.</summary>
    public bool IsRunning => run is { IsRunning: true };

    /// <summary>Neither running nor inside a step of a run just stopped: <see cref="Start"/> may be called.</summary>
    public bool CanStart => run is null || (!run.IsRunning && !run.InStep);

    /// <summary>Starts a run on <paramref name="owner"/> from step 0; a run still under way is an error.</summary>
    public Routine Start(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!CanStart) throw new InvalidOperationException($"{GetType().Name} is already running");
        next = 0;
        Current = null;
        run = owner.StartRoutine(this, run);
        return run;
    }

    /// <summary>Stops the run under way, if any (as <see cref="Component.StopRoutine"/>).</summary>
    public void Stop()
    {
        if (run is not null) run.Owner.StopRoutine(run);
    }

    /// <summary>Runs step <paramref name="index"/> (0 first) and returns what to wait for, or <see cref="End"/>.</summary>
    protected abstract object? Step(int index);

    bool IEnumerator.MoveNext()
    {
        var wait = Step(next++);
        if (ReferenceEquals(wait, End))
        {
            Current = null;
            return false;
        }
        Current = wait;
        return true;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("a run starts again through Start");
}
