using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;

namespace Mechanics.Drag;

/// <summary>
/// Keeps every tool within the finger's reach: a tool at rest that cannot be picked up from where it is drawn
/// (sunk into a mold, under another tool, behind the title strip) for a moment glides back to its place.
/// </summary>
public sealed partial class DragMovement
{
    /// <summary>How often resting tools are looked at, and how long one may stay out of reach before it goes home.</summary>
    public const float KeepCheckEvery = 0.25f, OutOfReachTime = 0.75f;

    private readonly List<DragObject> kept = new(16);
    private readonly Dictionary<DragObject, float> outOfReach = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> keptColliders = new(8);
    private float keepClock;

    /// <summary>The object the finger has selected, or null.</summary>
    public DragObject? SelectedObject => selectedObject.IsPresent() ? selectedObject : null;

    private void KeepToolsInReach()
    {
        keepClock += Time.DeltaTime;
        if (keepClock < KeepCheckEvery) return;
        float elapsed = keepClock;
        keepClock = 0;
        if (!mainCamera.IsPresent()) return;

        kept.Clear();
        var components = Scene.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is DragObject tool && !tool.IsDestroyed) kept.Add(tool);

        foreach (var tool in kept)
        {
            if (!IsResting(tool) || IsReachable(tool))
            {
                outOfReach.Remove(tool);
                continue;
            }
            float time = outOfReach.GetValueOrDefault(tool) + elapsed;
            if (time < OutOfReachTime)
            {
                outOfReach[tool] = time;
                continue;
            }
            outOfReach.Remove(tool);
            var home = tool.ReturnPoint!.Position;
            tool.Transform.Position = home;
            tool.rigidbody.MovePosition(home);
            DragRefusals.Of(Scene).Report(tool, DragRefusalReason.OutOfReach);
            // Put down again, so what is drawn of it glides home instead of jumping.
            tool.IsDragedByPlayer = false;
        }
    }

    // Left alone by the finger and by its own actions, with a place to go back to and away from it.
    private bool IsResting(DragObject tool)
    {
        if (!tool.IsActiveAndEnabled || tool.IsDragedByPlayer || !tool.CanBeDragedOrTaped) return false;
        if (ReferenceEquals(tool, selectedObject) || !tool.ReturnPoint.IsPresent()) return false;
        if (tool.GetComponent<DragInstrument>() is { IsSliding: true }) return false;
        return Vector3.DistanceSquared(tool.Transform.Position, tool.ReturnPoint.Position) > 0.05f * 0.05f;
    }

    private static readonly Vector3[] ReachOffsets =
    [
        Vector3.Zero, new(0, 0.15f, 0), new(0.2f, 0, 0), new(-0.2f, 0, 0), new(0, 0, 0.2f), new(0, 0, -0.2f),
    ];

    // Some point of one of its pick-up colliders, seen inside the screen's margins, meets that tool first.
    private bool IsReachable(DragObject tool)
    {
        keptColliders.Clear();
        tool.SceneObject.GetComponentsInChildren(keptColliders);
        foreach (var collider in keptColliders)
        {
            if (!collider.IsActiveAndEnabled || !collider.SceneObject.CompareTag("DragObject")) continue;
            var centre = collider.Transform.TransformPoint(collider.Center);
            foreach (var offset in ReachOffsets)
            {
                var seen = mainCamera!.WorldToScreenPoint(centre + offset);
                if (!(seen.Z > 0)) continue;
                if (seen.X < Screen.Width * SideMargin || seen.X > Screen.Width * (1 - SideMargin)
                    || seen.Y < Screen.Height * TopMargin || seen.Y > Screen.Height * (1 - BottomMargin)) continue;
                var ray = mainCamera.ScreenPointToRay(new Vector2(seen.X, seen.Y));
                if (Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Collider.CompareTag("DragObject")
                    && ReferenceEquals(hit.Collider.SceneObject.GetComponentInParent<DragObject>(), tool))
                    return true;
            }
        }
        return false;
    }
}
