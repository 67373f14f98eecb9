using ToyPress.Engine.Core;

namespace Mechanics.Drag;

/// <summary>Something that happens when a draggable object is tapped.</summary>
public abstract class DragTapAction : Component
{
    public abstract void Tap(DragObject dragObject);
}
