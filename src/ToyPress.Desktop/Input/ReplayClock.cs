namespace ToyPress.Desktop.Input;

/// <summary>
/// The frame times of a recording, frame by frame: a live run's frames are as long as they were, so the
/// game's timers and physics steps fall in the same frames again. A recording without them has none.
/// </summary>
public sealed class ReplayClock
{
    private readonly ReplayStep[] steps;
    private int next;
    private float? current;

    /// <param name="steps">In frame order, as <see cref="ReplayFile"/> reads them: it rejects a file whose frames go back.</param>
    public ReplayClock(IEnumerable<ReplayStep> steps)
    {
        this.steps = steps.ToArray();
        LastFrame = this.steps.Length > 0 ? this.steps[^1].Frame : 0;
    }

    /// <summary>Frame of the last recorded change of the frame time, 0 when there is none.</summary>
    public int LastFrame { get; }

    /// <summary>The recorded time of a frame (frames asked in rising order), or null before the first recorded one.</summary>
    public float? DeltaTimeAt(int frame)
    {
        while (next < steps.Length && steps[next].Frame <= frame) current = steps[next++].DeltaTime;
        return current;
    }
}
