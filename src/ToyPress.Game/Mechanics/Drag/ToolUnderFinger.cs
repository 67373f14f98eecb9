using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>The draggable object under the finger, found as the drag movement looks for it (nearest hit tagged "DragObject").</summary>
public static class ToolUnderFinger
{
    public static DragObject? Find(Camera? camera)
    {
        if (!camera.IsPresent()) return null;
        var ray = camera.ScreenPointToRay(Pointer.Position);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit) || !hit.Collider.CompareTag("DragObject")) return null;
        return hit.Collider.SceneObject.GetComponentInParent<DragObject>();
    }
}
