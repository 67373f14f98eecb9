using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>
/// Forgiving drops for a tool whose instrument looks for a smaller spot than what the player sees: let go or used
/// anywhere over a target's visible area (the colliders on <c>catchLayerMask</c>, as large as what is drawn), the
/// tool slides to the nearest place inside that area where its instrument finds its target (a box of the
/// instrument's layers, kept a little inside its edges), or to the area's middle when the area holds none. Over the
/// area means straight below the tool, behind it as the camera sees it, or under the finger.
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
            var position = Transform.Position;
            var spot = SpotIn(area, new Vector2(position.X, position.Z));
            landingAim.Transform.Position = new Vector3(spot.X, landingY, spot.Y);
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
        var position = Transform.Position;
        var spot = SpotIn(area, new Vector2(position.X, position.Z));
        var snapped = new Vector3(spot.X, position.Y, spot.Y);
        Transform.Position = snapped;
        // A drag move still waiting for a physics step would carry the body back.
        GetComponent<DragObject>()?.rigidbody.MovePosition(snapped);
        return true;
    }

    // Keeps a slid tool this far inside its target's edges, so the instrument's downward look cannot graze past it.
    private const float SpotInset = 0.8f;

    private readonly List<Collider> spots = new(8);

    /// <summary>The nearest point (x, z) to <paramref name="from"/> where the instrument finds a target inside the area.</summary>
    private Vector2 SpotIn(Collider area, Vector2 from)
    {
        var centre = area.Transform.TransformPoint(area.Center);
        var fallback = new Vector2(centre.X, centre.Z);
        if (GetComponent<DragInstrument>() is not { } instrument || area is not BoxCollider box) return fallback;
        var half = Vector3.Abs(box.Size * box.Transform.LossyScale) / 2 + new Vector3(0, instrument.RaycastDistance, 0);
        Physics.OverlapBox(centre, half, box.Transform.Rotation, spots, instrument.RaycastLayerMask);
        float best = float.PositiveInfinity;
        var chosen = fallback;
        foreach (var c in spots)
        {
            if (c is not BoxCollider target) continue;
            var at = target.Transform.TransformPoint(target.Center);
            var reach = Vector3.Abs(target.Size * target.Transform.LossyScale) / 2 * SpotInset;
            var inside = new Vector2(Math.Clamp(from.X, at.X - reach.X, at.X + reach.X), Math.Clamp(from.Y, at.Z - reach.Z, at.Z + reach.Z));
            float d = Vector2.DistanceSquared(inside, from);
            if (d < best)
            {
                best = d;
                chosen = inside;
            }
        }
        return chosen;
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
