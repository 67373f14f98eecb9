using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

/// <summary>
/// A material container. While the player carries it, it looks down its own down axis every
/// coroutineFreq seconds and selects the mold segment it is over, shown in its own material.
/// </summary>
public class ToyMaterial : Component
{
    [LevelData] private LayerMask raycastLayerMask = 0;
    [LevelData, LevelRange(0, 1000)] private float raycastDistance = 10;
    [LevelData, LevelRange(0, 3600)] private float coroutineFreq = 0.1f;
    [LevelData] private DragObject? dragObject = null;
    private bool isRaycasting;
    private Routine? raycastCoroutine;
    private readonly PeriodicSteps aim;
    private readonly EventHandler<bool> dragged;

    public ToyMaterial()
    {
        aim = Aiming();
        // One handler for every show and hide of the container, not a new one each time.
        dragged = DragObject_OnDragedByPlayer;
    }

    public bool IsRaycasting
    {
        get => isRaycasting;
        set => isRaycasting = value;
    }

    protected override void OnEnable()
    {
        if (!dragObject.IsPresent()) dragObject = GetComponent<DragObject>();
        if (dragObject is not null) dragObject.OnDragedByPlayer += dragged;
        // A pass cut short by deactivation left its handle set: aim again at once.
        if (raycastCoroutine is not null) raycastCoroutine = StartAiming();
    }

    protected override void OnDisable()
    {
        if (dragObject is not null) dragObject.OnDragedByPlayer -= dragged;
    }

    protected override void Update()
    {
        if (raycastCoroutine is null) raycastCoroutine = StartAiming();
    }

    // A second loop at once (the component disabled and enabled again on an active object) gets a body of its own.
    private Routine StartAiming() => (aim.CanStart ? aim : Aiming()).Start();

    // A pass every coroutineFreq seconds while the component is enabled; it aims only while the container is carried.
    private PeriodicSteps Aiming() => new(this, () => coroutineFreq, AimWhileCarried, () => raycastCoroutine = null);

    private void AimWhileCarried()
    {
        if (SceneObject.ActiveSelf && isRaycasting) Aim();
    }

    private void DragObject_OnDragedByPlayer(object? sender, bool e) => isRaycasting = e;

    private void Aim()
    {
        var pattern = LevelController.Instance?.CurrentPattern;
        if (!pattern.IsPresent()) return;
        if (!Physics.Raycast(Transform.Position, -Transform.Up, out var hit, raycastDistance, raycastLayerMask)) return;
        var target = hit.Collider.SceneObject.GetComponent<FormDragTarget>();
        if (target is not null)
        {
            if (!ReferenceEquals(target, pattern.SelectedTarget))
                pattern.SelectTarget(target, GetComponent<MeshRenderer>()?.DrawnMaterial);
            return;
        }
        DebugLog.Write("else!");
        if (pattern.SelectedTarget is not null)
        {
            pattern.DeselectAll();
            DebugLog.Write("Deselected!");
        }
    }

    /// <summary>Lets go of the container (it stops aiming) and hides it.</summary>
    public void Remove()
    {
        if (dragObject.IsPresent()) dragObject.IsDragedByPlayer = false;
        SceneObject.SetActive(false);
    }
}
