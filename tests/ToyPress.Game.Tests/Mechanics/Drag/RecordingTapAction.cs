using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>A tap action that writes each tap, with the frame and the tapped object, to the fixture's timeline.</summary>
public sealed class RecordingTapAction : DragTapAction
{
    public List<string>? Timeline { get; set; }

    public string Label { get; set; } = "tap";

    public override void Tap(DragObject dragObject)
        => Timeline?.Add($"{Label} {dragObject.Name} @{Time.FrameCount}");
}
