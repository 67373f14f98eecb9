using System.Collections;

namespace ToyPress.Engine.Core;

/// <summary>
/// A routine body written as numbered steps, made once and run again and again with one handle: a C# iterator is
/// a new object at every call, so a routine started at every tap or every press would leave garbage each time.
/// A run behaves as an iterator's would: its first step runs inside <see cref="Start"/>, every step returns what
/// to wait for (as a <c>yield return</c>) or <see cref="End"/>. One run at a time, always on its owner; the handle
/// is made with the body, so not even the first run makes one.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>What a step returns to end the run (as <c>yield break</c>).</summary>
    protected static readonly object End = new();

    private readonly Component owner;
    private readonly WaitSeconds wait = new(0);
    private Routine run;
    private int next;

    protected RoutineSteps(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        run = Routine.Idle(owner);
    }

    public object? Current { get; private set; }

    /// <summary>True while a run is under way.</summary>
    public bool IsRunning => run is { IsRunning: true };

    /// <summary>Neither running nor inside a step of a run just stopped: <see cref="Start"/> may be called.</summary>
    public bool CanStart => !run.IsRunning && !run.InStep;

    /// <summary>Starts a run from step 0; a run still under way is an error.</summary>
    public Routine Start()
    {
        if (!CanStart) throw new InvalidOperationException($"{GetType().Name} is already running");
        next = 0;
        Current = null;
        run = owner.StartRoutine(this, run);
        return run;
    }

    /// <summary>Stops the run under way, if any (as <see cref="Component.StopRoutine"/>).</summary>
    public void Stop() => owner.StopRoutine(run);

    /// <summary>Runs step <paramref name="index"/> (0 first) and returns what to wait for, or <see cref="End"/>.</summary>
    protected abstract object? Step(int index);

    /// <summary>
    /// A wait of this many seconds, as <see cref="Wait.Seconds"/>, in the body's own wait object: the routine reads
    /// the duration as soon as the step returns it, so one object serves every step, whatever the durations.
    /// </summary>
    protected object Seconds(float seconds)
    {
        wait.Duration = seconds;
        return wait;
    }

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
