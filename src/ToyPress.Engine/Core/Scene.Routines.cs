namespace ToyPress.Engine.Core;

public sealed partial class Scene
{
    // Room for a level's worth of routines at once, made with the scene rather than at the first taps.
    private readonly List<Routine> routines = new(1024);

    internal void StartRoutine(Routine r)
    {
        var owned = r.Owner.Routines ??= new List<Routine>();
        // A kept handle started again may still be on both lists from its last run (one stopped from outside
        // stays on its owner's, one ended this frame on the scene's until the pass drops it): it moves to the
        // end, where a new handle would stand.
        if (r.Restarted)
        {
            owned.Remove(r);
            int at = r.Listed ? routines.IndexOf(r) : -1;
            if (at >= 0) routines[at] = Routine.Vacated;
        }
        owned.Add(r);
        routines.Add(r);
        r.Listed = true;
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
        routines.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Listed = false;
            return true;
        });
    }

    private void ForgetRoutines()
    {
        foreach (var r in routines) r.Listed = false;
        routines.Clear();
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
