using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Writes its Update of chosen frames to a timeline, to see where other steps fall within a frame.</summary>
public sealed class FrameProbe : Component
{
    public List<string>? Timeline { get; set; }

    public HashSet<int> Frames { get; } = new();

    protected override void Update()
    {
        if (Frames.Contains(Time.FrameCount)) Timeline?.Add($"update @{Time.FrameCount}");
    }
}
