using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;

namespace Mechanics.Drag;

/// <summary>Makes a scene object something the player can pick up, drag and tap.</summary>
public sealed class DragObject : Component
{
    [LevelData] public Rigidbody rigidbody = null!;
    [LevelData] private List<DragTapAction> tapActions = new();
    [LevelData] private DragPlane objectDragPlane = DragPlane.Fill;
    [LevelData] private ControlType dragControlType = ControlType.DragAndTap;
    [LevelData] private Transform? returnPoint;
    private bool canBeDragedOrTaped = true;
    private bool canBeTaped = true;
    private Collider? collider;
    private bool isDragedByPlayer;

    public event EventHandler<bool>? OnDragedByPlayer;

    public ControlType DragControlType => dragControlType;

    public DragPlane ObjectDragPlane => objectDragPlane;

    public Transform? ReturnPoint
    {
        get => returnPoint;
        set => returnPoint = value;
    }

    /// <summary>The list itself: callers may change it.</summary>
    public List<DragTapAction> TapActions => tapActions;

    public Collider? Collider => collider;

    /// <summary>Every write raises <see cref="OnDragedByPlayer"/>, also when the value is unchanged.</summary>
    public bool IsDragedByPlayer
    {
        get => isDragedByPlayer;
        set
        {
            isDragedByPlayer = value;
            OnDragedByPlayer?.Invoke(this, isDragedByPlayer);
        }
    }

    public bool CanBeDragedOrTaped
    {
        get => canBeDragedOrTaped;
        set => canBeDragedOrTaped = value;
    }

    public bool CanBeTaped
    {
        get => canBeTaped;
        set => canBeTaped = value;
    }

    protected override void Start()
    {
        // Only the object's own collider: colliders on children stay as the level made them.
        collider = GetComponent<Collider>();
    }

    public void SetProperties(bool state, bool isColliderActive)
    {
        rigidbody.IsKinematic = state;
        if (collider.IsPresent()) collider.Enabled = isColliderActive;
    }
}
