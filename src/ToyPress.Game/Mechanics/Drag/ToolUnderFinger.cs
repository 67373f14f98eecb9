using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>The draggable object under the finger, found as the drag movement looks for it (nearest hit tagged "DragObject").</summary>
public static class ToolUnderFinger
{
    public static DragObject? Find(Camera? camera) => Find(camera, out var tool, out _) ? tool : null;

    /// <summary>
    /// Whether the nearest hit under the finger is tagged "DragObject", with that hit and the object it belongs to
    /// (which may be missing all the same).
    /// </summary>
    public static bool Find(Camera? camera, out DragObject? tool, out RaycastHit hit)
    {
        tool = null;
        hit = default;
        if (!camera.IsPresent()) return false;
        var ray = camera.ScreenPointToRay(Pointer.Position);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out hit) || !hit.Collider.CompareTag("DragObject")) return false;
        tool = hit.Collider.SceneObject.GetComponentInParent<DragObject>();
        return true;
    }
}
