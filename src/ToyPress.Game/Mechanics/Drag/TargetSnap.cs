using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>
/// Forgiving drops for a tool whose instrument looks for a small spot: let go or used anywhere over a target's
/// visible area (the colliders on <c>catchLayerMask</c>, as large as what the player sees), the tool slides over
/// that area's middle, where its instrument finds the spot. Over the area means straight below the tool, behind it
/// as the camera sees it, or under the finger.
/// </summary>
public sealed class TargetSnap : Component
{
    [LevelData] private LayerMask catchLayerMask = 0;
    [LevelData, LevelRange(0.01, 100)] private float catchDistance = 20;
    [LevelData] private SceneObject? landingAim = null;
    [LevelData, LevelRange(-1000, 1000)] private float landingY = 0;
    private DragObject? tool;

    /// <summary>The layers whose colliders are the targets' visible areas.</summary>
    public LayerMask CatchLayerMask => catchLayerMask;

    protected override void Awake()
    {
        tool = GetComponent<DragObject>();
        if (landingAim.IsPresent()) landingAim.SetActive(false);
    }

    // While carried over a target's area, a ring shows where the tool will land when let go.
    protected override void Update()
    {
        if (!landingAim.IsPresent()) return;
        bool over = false;
        if (tool is { IsDragedByPlayer: true } && FindArea(Camera.Main, Pointer.Position, out var area))
        {
            var centre = area.Transform.TransformPoint(area.Center);
            landingAim.Transform.Position = new Vector3(centre.X, landingY, centre.Z);
            over = true;
        }
        if (landingAim.ActiveSelf != over) landingAim.SetActive(over);
    }

    protected override void OnDisable()
    {
        if (landingAim.IsPresent()) landingAim.SetActive(false);
    }

    /// <summary>Moves the tool over the middle of the target area it is over, keeping its height; false when over none.</summary>
    public bool TrySnap(Camera? camera, Vector2 finger)
    {
        if (catchLayerMask == 0) return false;
        if (!FindArea(camera, finger, out var area)) return false;
        var centre = area.Transform.TransformPoint(area.Center);
        var position = Transform.Position;
        var snapped = new Vector3(centre.X, position.Y, centre.Z);
        Transform.Position = snapped;
        // A drag move still waiting for a physics step would carry the body back.
        GetComponent<DragObject>()?.rigidbody.MovePosition(snapped);
        return true;
    }

    private bool FindArea(Camera? camera, Vector2 finger, out Collider area)
    {
        area = null!;
        var position = Transform.Position;
        if (Physics.Raycast(position, -Vector3.UnitY, out var hit, catchDistance, catchLayerMask))
        {
            area = hit.Collider;
            return true;
        }
        if (!camera.IsPresent()) return false;
        // Seen from the camera, the tool covers what lies behind it.
        var eye = camera.Transform.Position;
        var towardTool = position - eye;
        if (towardTool.LengthSquared() > 1e-8f
            && Physics.Raycast(eye, Vector3.Normalize(towardTool), out hit, towardTool.Length() + catchDistance, catchLayerMask))
        {
            area = hit.Collider;
            return true;
        }
        var ray = camera.ScreenPointToRay(finger);
        if (Physics.Raycast(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, catchLayerMask))
        {
            area = hit.Collider;
            return true;
        }
        return false;
    }
}
