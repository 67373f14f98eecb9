namespace Mechanics.Drag;

/// <summary>A refused action: the tool and why.</summary>
public sealed class DragRefusedEventArgs(DragObject tool, DragRefusalReason reason) : EventArgs
{
    public DragObject Tool { get; } = tool;

    public DragRefusalReason Reason { get; } = reason;
}
