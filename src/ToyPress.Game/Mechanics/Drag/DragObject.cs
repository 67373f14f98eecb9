using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;

namespace Mechanics.Drag;

/// <summary>Makes a scene object something the player can pick up, drag and tap.</summary>
public sealed class DragObject : Component
{
    // Moved while dragged, unguarded; an object that is only tapped (a final press) has none.
    [LevelData, LevelRequired(WhenTagged = "DragObject")] public Rigidbody rigidbody = null!;
    [LevelData] private List<DragTapAction> tapActions = new();
    [LevelData] private DragPlane objectDragPlane = DragPlane.Fill;
    [LevelData] private ControlType dragControlType = ControlType.DragAndTap;
    [LevelData] private Transform? returnPoint;
    private bool canBeDragedOrTaped = true;
    private bool canBeTaped = true;
    private Collider? collider;
    private bool isDragedByPlayer;

    // The handlers in a list of the tool's own: a tool that hides and shows again unsubscribes and subscribes its
    // container's aiming each time, and a delegate's own list would be made anew at every change.
    private readonly List<EventHandler<bool>> draggedHandlers = new(4);
    private readonly List<EventHandler<bool>> draggedNow = new(4);
    private bool raising;

    /// <summary>Raised at every write of <see cref="IsDragedByPlayer"/>, to the handlers there when it was written.</summary>
    public event EventHandler<bool>? OnDragedByPlayer
    {
        add
        {
            if (value is not null) draggedHandlers.Add(value);
        }
        remove
        {
            // As an event's removal: the last registration of the handler goes.
            if (value is null) return;
            int at = draggedHandlers.LastIndexOf(value);
            if (at >= 0) draggedHandlers.RemoveAt(at);
        }
    }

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
            RaiseDragged(isDragedByPlayer);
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

    private void RaiseDragged(bool dragged)
    {
        if (draggedHandlers.Count == 0) return;
        // A write from inside a handler raises again on a copy of its own.
        bool outer = !raising;
        var now = outer ? draggedNow : new List<EventHandler<bool>>();
        now.AddRange(draggedHandlers);
        raising = true;
        try
        {
            foreach (var handler in now) handler(this, dragged);
        }
        finally
        {
            if (outer)
            {
                raising = false;
                draggedNow.Clear();
            }
        }
    }

    public void SetProperties(bool state, bool isColliderActive)
    {
        rigidbody.IsKinematic = state;
        if (collider.IsPresent()) collider.Enabled = isColliderActive;
    }
}
