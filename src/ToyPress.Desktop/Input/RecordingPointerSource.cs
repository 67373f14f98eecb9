using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>
/// Passes another source through and writes every change of it, and every change of the frame time, as a
/// replay line: with both, a replay runs the same frames as the recorded run.
/// </summary>
public sealed class RecordingPointerSource : IPointerSource, IDisposable
{
    private readonly IPointerSource inner;
    private readonly TextWriter writer;
    private (bool Down, Vector2 Position)? last;
    private float? lastStep;
    private int frame;

    public RecordingPointerSource(IPointerSource inner, TextWriter writer, ReplayHeader header)
    {
        this.inner = inner;
        this.writer = writer;
        writer.WriteLine(ReplayFile.HeaderLine(header));
        writer.Flush();
    }

    /// <summary>The time of the frame about to run (the one whose pointer is read next).</summary>
    public void WriteStep(float deltaTime)
    {
        if (lastStep == deltaTime) return;
        lastStep = deltaTime;
        writer.WriteLine(ReplayFile.StepLine(new ReplayStep(frame + 1, deltaTime)));
        writer.Flush();
    }

    public (bool Down, Vector2 Position) Read(int engineFrame)
    {
        frame++;
        var state = inner.Read(engineFrame);
        if (last != state)
        {
            last = state;
            writer.WriteLine(ReplayFile.EventLine(new ReplayEvent(frame, state.Down, state.Position)));
            // A run that ends by a crash or a killed window still leaves a usable recording.
            writer.Flush();
        }
        return state;
    }

    public void Dispose() => writer.Dispose();
}
