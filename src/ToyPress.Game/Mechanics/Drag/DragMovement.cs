using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;
using Plane = ToyPress.Engine.Maths.Plane;

namespace Mechanics.Drag;

/// <summary>
/// Turns the player's finger into picking up, dragging, putting down and tapping draggable objects.
/// A press is judged once, tapTime after the finger went down: still down is a drag, up is a tap.
/// </summary>
public sealed partial class DragMovement : Component
{
    [LevelData] private float selectedYPosition = 1;
    [LevelData, LevelRequired] private Transform pressPlanePoint = null!;
    [LevelData, LevelRequired] private Transform fillPlanePoint = null!;
    [LevelData] private float tapTime = 0.8f;
    [LevelData] private float dragWaitTime = 1;
    [LevelData] private float dragWaitMoveDiffLimit = 0.1f;
    private Plane pressRaycastPlane;
    private Plane fillRaycastPlane;
    private Camera? mainCamera;
    private DragObject? selectedObject;
    // The selected object's instrument, looked up as it is picked: every drag frame asks whether it slides.
    private DragInstrument? selectedInstrument;
    private Routine? checkTapAction;
    private bool isTapChecked;
    private Vector3 initialPositionDiff;
    private Vector3 previousHitPoint;
    private Vector3 currentHitPoint;
    private Routine? dragWaitCoroutine;
    // The tool the finger went down on, and where on the drag planes it went down: a hand grabs and moves at once,
    // and by tapTime it has often left the tool the touch cue lit.
    private DragObject? pressedTool;
    private Ray pressedRay;
    // Whether the press being judged has been let go: a second press that came meanwhile does not make it a drag.
    private bool releasedSinceDown;
    // Made once: a press starts the tap check, and a held tool the wait check, again and again.
    private readonly CheckTapSteps checkTap;
    private readonly DragWaitSteps dragWait;

    public DragMovement()
    {
        checkTap = new CheckTapSteps(this);
        dragWait = new DragWaitSteps(this);
    }

    public event EventHandler<DragObject>? OnDragObjectActionsPerformed;

    /// <summary>How long after touch-down a press is judged (a drag when still down, a tap when up).</summary>
    public float TapTime => tapTime;

    protected override void Start()
    {
        mainCamera = Camera.Main;
        pressRaycastPlane = new Plane(Vector3.UnitY, pressPlanePoint.Position);
        fillRaycastPlane = new Plane(Vector3.UnitY, fillPlanePoint.Position);
    }

    protected override void OnEnable()
    {
        // A tap check still held here was cut off by deactivation and will never end; kept, it would
        // make every later press count as one that came while a check runs.
        if (checkTapAction is not null && !checkTapAction.IsRunning) checkTapAction = null;
    }

    protected override void Update()
    {
        if (Pointer.GoesDown && checkTapAction is null)
        {
            pressedTool = ToolUnderFinger.Find(mainCamera);
            if (mainCamera.IsPresent()) pressedRay = mainCamera.ScreenPointToRay(Pointer.Position);
            releasedSinceDown = false;
            checkTapAction = checkTap.Start();
        }
        else if (Pointer.GoesUp && checkTapAction is not null)
        {
            releasedSinceDown = true;
        }

        if (Pointer.IsDown && selectedObject.IsPresent() && isTapChecked && selectedObject.CanBeDragedOrTaped
            && mainCamera.IsPresent() && !IsSliding())
        {
            Drag(selectedObject, mainCamera.ScreenPointToRay(Pointer.Position));
        }

        if (Pointer.GoesUp && selectedObject.IsPresent())
        {
            switch (selectedObject.DragControlType)
            {
                case ControlType.DragAndWait:
                    ReturnToInitPoint();
                    break;
                case ControlType.DragAndRelease:
                    if (IsOverTarget(selectedObject)) DoTapActions();
                    else SendHome(DragRefusalReason.NoTarget);
                    break;
                case ControlType.DragAndTap when isTapChecked && selectedObject.ReturnPoint.IsPresent()
                                                 && selectedObject.GetComponent<DragInstrument>() is not null
                                                 && !IsOverTarget(selectedObject):
                    // Nothing holds a tool let go away from the toy up in the air: it goes back to its place.
                    SendHome(DragRefusalReason.NoTarget);
                    break;
            }
            DeselectObject(false);
        }

        KeepToolsInReach();
    }

    // Where a ray meets the object's drag plane; whether the plane lies in front of the ray is not asked:
    // enter is used as it comes (0 when parallel).
    private Vector3 PlanePoint(DragObject dragged, Ray ray)
    {
        var plane = dragged.ObjectDragPlane == DragPlane.Press ? pressRaycastPlane : fillRaycastPlane;
        plane.Raycast(ray, out float enter);
        return ray.Origin + ray.Direction * enter;
    }

    private void Drag(DragObject dragged, Ray ray)
    {
        var point = PlanePoint(dragged, ray);
        dragged.rigidbody.MovePosition(Reachable(point + new Vector3(0, selectedYPosition, 0) + initialPositionDiff));
        currentHitPoint = point;

        if (dragged.DragControlType == ControlType.DragAndWait)
        {
            if (IsMovementLowerThanLimit())
            {
                if (dragWaitCoroutine is null) dragWaitCoroutine = StartDragWait();
            }
            else if (dragWaitCoroutine is not null)
            {
                DebugLog.Write("More movement than limit, stoping Coroutine...");
                StopWaitCheckCoroutine();
            }
        }

        previousHitPoint = point;
    }

    /// <summary>Margins of the screen a dragged object is kept out of: a finger off the edge or on the title strip drags it along the edge.</summary>
    public const float SideMargin = 0.08f, TopMargin = 0.15f, BottomMargin = 0.08f;

    /// <summary>
    /// The drag target, kept where the object is seen inside the margins: a tool let go off the screen or
    /// behind the title strip could never be picked up again. The object keeps its height and slides along
    /// the edge of the view (the grab offset cannot push it out either).
    /// </summary>
    private Vector3 Reachable(Vector3 target)
    {
        var seen = mainCamera!.WorldToScreenPoint(target);
        if (!(seen.Z > 0)) return target;
        var inside = new Vector2(Math.Clamp(seen.X, Screen.Width * SideMargin, Screen.Width * (1 - SideMargin)),
            Math.Clamp(seen.Y, Screen.Height * TopMargin, Screen.Height * (1 - BottomMargin)));
        if (inside == new Vector2(seen.X, seen.Y)) return target;
        var ray = mainCamera.ScreenPointToRay(inside);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return target;
        float t = (target.Y - ray.Origin.Y) / ray.Direction.Y;
        return t > 0 ? ray.Origin + ray.Direction * t : target;
    }

    /// <summary>
    /// Whether the tool's instrument finds a target below it now. A tool let go or used over a target's visible
    /// area but off the small spot its instrument looks for is first slid to where it works (<see cref="TargetSnap"/>);
    /// the instrument then measures at once, as its last measurement may be from before the finger stopped.
    /// A tool without an instrument always counts as over its target.
    /// </summary>
    private static bool IsOverTarget(DragObject tool)
    {
        if (tool.GetComponent<DragInstrument>() is not { } instrument) return true;
        if (instrument.MeasureNow()) return true;
        if (tool.GetComponent<TargetSnap>() is not { } snap || !snap.TrySnap(Camera.Main, Pointer.Position)) return false;
        return instrument.MeasureNow();
    }

    // Refused: the tool goes back to its place, and the player is told why.
    private void SendHome(DragRefusalReason reason)
    {
        if (selectedObject.IsPresent()) DragRefusals.Of(Scene).Report(selectedObject, reason);
        ReturnToInitPoint();
    }

    // A tool sliding in or out follows its slide; the finger takes it over once the slide has ended.
    private bool IsSliding() => selectedInstrument.IsPresent() && selectedInstrument.IsSliding;

    private sealed class CheckTapSteps(DragMovement movement) : RoutineSteps(movement)
    {
        protected override object? Step(int index)
        {
            if (index == 0)
            {
                movement.isTapChecked = false;
                return Seconds(movement.tapTime);
            }
            movement.CheckTap();
            return End;
        }
    }

    private void CheckTap()
    {
        // Still held means the press that started this check, not a later one that came while it ran.
        bool held = Pointer.IsDown && !releasedSinceDown;
        bool found = ToolUnderFinger.Find(mainCamera, out var picked, out _);
        var grabRay = mainCamera.IsPresent() ? mainCamera.ScreenPointToRay(Pointer.Position) : default;
        if (held && picked is null && pressedTool.IsPresent() && pressedTool.SceneObject.ActiveInHierarchy)
        {
            // A grab that moved off the tool before tapTime takes the tool it went down on, held where it was touched.
            found = true;
            picked = pressedTool;
            grabRay = pressedRay;
        }
        pressedTool = null;
        if (found)
        {
            selectedObject = picked;
            selectedInstrument = picked?.GetComponent<DragInstrument>();
            if (picked is not null)
            {
                if (held)
                {
                    if (picked.CanBeDragedOrTaped)
                    {
                        picked.IsDragedByPlayer = true;
                        // Measured on the drag plane, where the drag will put the finger, not on the collider's
                        // surface: a raised tool would jump off the finger, away from the camera, as the drag
                        // begins, and creep further with every press that turns into a drag.
                        var position = picked.Transform.Position;
                        var grab = PlanePoint(picked, grabRay);
                        initialPositionDiff = new Vector3(position.X - grab.X, 0, position.Z - grab.Z);
                    }
                    else
                    {
                        DeselectObject(false);
                    }
                }
                else if (picked.DragControlType == ControlType.DragAndTap)
                {
                    DoTapActions();
                }
            }
        }

        checkTapAction = null;
        isTapChecked = true;
    }

    private void DoTapActions()
    {
        // A drag-wait check can outlive its object; with nothing selected there is nothing to tap.
        var tapped = selectedObject;
        if (!tapped.IsPresent()) return;
        DebugLog.Write("Tap Actions Started");
        tapped.IsDragedByPlayer = false;
        // Used over a target's visible area but off its instrument's spot: slid there first.
        if (tapped.CanBeDragedOrTaped && !tapped.CanBeTaped) IsOverTarget(tapped);
        if (!tapped.CanBeDragedOrTaped || !tapped.CanBeTaped)
        {
            DebugLog.Write("Cannot be Dragged or Taped");
            DragRefusals.Of(Scene).Report(tapped, tapped.CanBeDragedOrTaped ? DragRefusalReason.NoTarget : DragRefusalReason.Busy);
            // Held still where it cannot work, a tool is not left hanging there: it goes back to its place.
            if (tapped.DragControlType == ControlType.DragAndWait && tapped.CanBeDragedOrTaped) ReturnToInitPoint();
            DeselectObject(false);
            return;
        }

        var actions = tapped.TapActions;
        for (int i = 0; i < actions.Count; i++) actions[i].Tap(tapped);
        OnDragObjectActionsPerformed?.Invoke(this, tapped);
        // Left as the actions placed it: no SetProperties, and a running drag-wait check keeps running.
        selectedObject = null;
    }

    public void DeselectObject(bool isCollected)
    {
        if (!selectedObject.IsPresent()) return;
        selectedObject.SetProperties(true, true);
        selectedObject.IsDragedByPlayer = false;
        StopWaitCheckCoroutine();
        selectedObject = null;
    }

    private bool IsMovementLowerThanLimit()
    {
        var d = previousHitPoint - currentHitPoint;
        bool lower = MathF.Abs(d.X) < dragWaitMoveDiffLimit && MathF.Abs(d.Z) < dragWaitMoveDiffLimit;
        DebugLog.Write(lower ? "IsMovementLowerThanLimit = True" : "IsMovementLowerThanLimit = False");
        return lower;
    }

    // A check still busy (it cannot be, as the handle is cleared only once it is over) would get a body of its own.
    private Routine StartDragWait() => (dragWait.CanStart ? dragWait : new DragWaitSteps(this)).Start();

    private sealed class DragWaitSteps(DragMovement movement) : RoutineSteps(movement)
    {
        private float timeLeft;

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                DebugLog.Write("Coroutine Started");
                timeLeft = movement.dragWaitTime;
            }
            else
            {
                timeLeft -= Time.DeltaTime;
                if (!movement.IsMovementLowerThanLimit())
                {
                    DebugLog.Write("More movement than limit, stoping Coroutine...");
                    // Ends this routine after the current step; the handle stays set until the drag step clears it.
                    movement.StopRoutine(movement.dragWaitCoroutine);
                }
            }
            if (timeLeft > 0) return Wait.Frame;
            movement.DoTapActions();
            DebugLog.Write("Coroutine Ended With Tap Action");
            movement.dragWaitCoroutine = null;
            return End;
        }
    }

    private void StopWaitCheckCoroutine()
    {
        if (dragWaitCoroutine is null) return;
        StopRoutine(dragWaitCoroutine);
        dragWaitCoroutine = null;
    }

    private void ReturnToInitPoint()
    {
        if (selectedObject.IsPresent() && selectedObject.ReturnPoint.IsPresent())
        {
            var home = selectedObject.ReturnPoint.Position;
            selectedObject.Transform.Position = home;
            // A drag move still waiting for a physics step (a short frame) would carry the body back.
            selectedObject.rigidbody.MovePosition(home);
            return;
        }
        DebugLog.Write("Cannot Return to Point");
    }
}
