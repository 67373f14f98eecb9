using ToyPress.Engine.Input;

namespace ToyPress.Engine.Core;

public sealed partial class Scene
{
    /// <summary>At most this many fixed physics steps per frame, so a slow frame cannot spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 4;

    private Action? atFrameStart;
    private float physicsAccumulator;

    /// <summary>Runs at the start of the next frame, before input (level loads).</summary>
    public void RunAtFrameStart(Action action) => atFrameStart += action;

    /// <summary>
    /// One frame, in this order: pending level load, input, Start, fixed physics steps, Update,
    /// routines, tweens, destroys, then Prepare of what a level or a copy made. The host draws afterwards.
    /// </summary>
    public void Frame(float deltaTime)
    {
        Current = this;
        float dt = Math.Clamp(deltaTime, 0f, Time.MaxDeltaTime);
        Time.DeltaTime = dt;
        Time.Elapsed += dt;
        Time.FrameCount++;
        DebugDraw.BeginFrame();

        var load = atFrameStart;
        atFrameStart = null;
        load?.Invoke();

        Pointer.Poll();
        UI.UiEvents.Process(this);

        RunStarts();
        StepPhysics(dt);
        RunUpdates();
        ResumeRoutines();
        Tweens.Advance(dt);
        FlushDestroys();
        RunPrepares();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components created or enabled by a Start wait for the next frame.
        (startBatch, pendingStart) = (pendingStart, startBatch);
        // Queued as they became live; started in creation order.
        if (startBatch.Count > 1) startBatch.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.StartQueued = false;
            // One that stopped being live waits until it is live again, and is queued then.
            if (c.IsDestroyed || !c.Live || c.Started) continue;
            c.Started = true;
            Call(c, "Start", static x => x.Start());
        }
        startBatch.Clear();
    }

    private void StepPhysics(float dt)
    {
        if (Physics is null) return;
        physicsAccumulator += dt;
        int steps = 0;
        while (physicsAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            Physics.Step(Time.FixedDeltaTime);
            physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) physicsAccumulator = 0;
        if (physicsAccumulator < 0) physicsAccumulator = 0;
    }

    /// <summary>Faults of Update already reported: a broken component fails every frame, and so may thousands of copies of one.</summary>
    private readonly HashSet<string> reportedUpdateFaults = new(StringComparer.Ordinal);

    private const int MaxReportedUpdateFaults = 1000;

    private void ReportUpdateFault(Component c, Exception e)
    {
        var line = $"Update of {c}: {e.GetType().Name}: {e.Message}";
        if (reportedUpdateFaults.Count >= MaxReportedUpdateFaults || !reportedUpdateFaults.Add(line)) return;
        Diagnostics.Error(line);
    }

    private bool updating;

    private void RunUpdates()
    {
        updating = true;
        try
        {
            UpdatePass();
        }
        finally
        {
            updating = false;
        }
        RenewAfterUpdates();
    }

    private void UpdatePass()
    {
        // Components added during the pass wait for the next frame (they have not started anyway).
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (!c.Live || !c.Started || c.IsDestroyed) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                ReportUpdateFault(c, e);
            }
        }
    }
}
