using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>Plays a recording back: counts its own reads, so frame numbers match the recording run's.</summary>
public sealed class ReplayPointerSource : IPointerSource
{
    private readonly ScriptedPointer script = new();
    private int frame;

    public ReplayPointerSource(IEnumerable<ReplayEvent> events)
    {
        foreach (var e in events)
        {
            script.At(e.Frame, e.Down, e.Position);
            LastFrame = Math.Max(LastFrame, e.Frame);
        }
    }

    /// <summary>Frame of the last recorded change.</summary>
    public int LastFrame { get; }

    public (bool Down, Vector2 Position) Read(int engineFrame) => script.Read(++frame);
}
