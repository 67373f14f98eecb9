namespace ToyPress.Engine.Core;

public sealed partial class Scene
{
    private readonly List<Routine> routines = new();

    internal void StartRoutine(Routine r)
    {
        (r.Owner.Routines ??= new List<Routine>()).Add(r);
        routines.Add(r);
        if (!r.Step(Time.FrameCount, Time.Elapsed)) Forget(r);
    }

    internal void StopRoutinesOf(Component c)
    {
        var list = c.Routines;
        if (list is null) return;
        foreach (var r in list) r.Stop();
        list.Clear();
    }

    private static void Forget(Routine r) => r.Owner.Routines?.Remove(r);

    // Routines started during this pass wait for the next frame: only those present at its start run.
    private void ResumeRoutines()
    {
        int count = routines.Count;
        int frame = Time.FrameCount;
        double now = Time.Elapsed;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDue(frame, now)) continue;
            if (!r.Step(frame, now)) Forget(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Routines still running, for diagnostics and tests.</summary>
    public int RunningRoutineCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }
}
