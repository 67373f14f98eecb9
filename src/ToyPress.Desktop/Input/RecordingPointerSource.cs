using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>Passes another source through and writes every change of it as a replay line.</summary>
public sealed class RecordingPointerSource : IPointerSource, IDisposable
{
    private readonly IPointerSource inner;
    private readonly TextWriter writer;
    private (bool Down, Vector2 Position)? last;
    private int frame;

    public RecordingPointerSource(IPointerSource inner, TextWriter writer, ReplayHeader header)
    {
        this.inner = inner;
        this.writer = writer;
        writer.WriteLine(ReplayFile.HeaderLine(header));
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
