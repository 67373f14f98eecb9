using System.Numerics;
using Game;
using Mechanics.Data;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Tweening;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace Mechanics.Decorating;

/// <summary>
/// The step after pressing where the player makes the toy their own: a tap on the toy lays the topping
/// chosen on the strip where the finger touched, turned to the surface; a laid piece is dragged along the
/// surface or flicked away. Pieces become children of the toy, so the finish show and the keepsake keep them.
/// </summary>
public sealed partial class DecoratingStep : Component
{
    [LevelData, LevelRequired] private ScrollPick scrollPick = null!;
    [LevelData] private List<Topping> toppings = new();
    [LevelData, LevelRequired] private Transform toy = null!;
    /// <summary>The colliders that stand for the toy's surface: a tap must meet one of them.</summary>
    [LevelData] private LayerMask surfaceMask = 0;
    [LevelData, LevelRange(1, 200)] private int maxPieces = 12;
    /// <summary>Shown while decorating: the strip and its caption.</summary>
    [LevelData] private List<SceneObject> showWhileDecorating = new();
    /// <summary>A press this close to a laid piece takes that piece instead of laying a new one.</summary>
    [LevelData, LevelRange(0, 10)] private float grabRadius = 0.4f;
    /// <summary>Reference pixels a second (1080 × 1920 screen) a let-go finger must be moving at to flick the piece away.</summary>
    [LevelData, LevelRange(1, 100000)] private float flickSpeed = 2200f;
    /// <summary>How long after the step begins the finish button shows again.</summary>
    [LevelData, LevelRange(0, 60)] private float buttonDelay = 0.6f;
    [LevelData, LevelRange(0, 60)] private float popTime = 0.2f;

    private readonly List<Topping> placed = new();
    private Topping? chosen;
    private Topping? held;
    private float heldSpin;
    private float buttonAt = float.PositiveInfinity;
    // The finger's recent path, for the speed of a flick.
    private readonly Queue<(float Time, Vector2 At)> trail = new();

    public bool IsActive { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The pieces on the toy, in the order they were laid.</summary>
    public IReadOnlyList<Topping> Placed => placed;

    public int MaxPieces => maxPieces;

    public ScrollPick Strip => scrollPick;

    public Transform Toy => toy;

    public LayerMask SurfaceMask => surfaceMask;

    /// <summary>Raised when a piece is laid, and when one is flicked off.</summary>
    public event EventHandler<Topping>? OnPlaced;

    public event EventHandler<Topping>? OnFlicked;

    protected override void Awake()
    {
        foreach (var o in showWhileDecorating)
            if (o.IsPresent()) o.SetActive(false);
    }

    /// <summary>Shows the strip and starts taking taps on the toy; the finish button comes back a moment later.</summary>
    public void Begin()
    {
        if (IsActive || IsDone) return;
        IsActive = true;
        foreach (var o in showWhileDecorating)
            if (o.IsPresent()) o.SetActive(true);
        scrollPick.OnSelected -= ScrollPick_OnSelected;
        scrollPick.OnSelected += ScrollPick_OnSelected;
        var datas = new List<PickableObjectData>();
        foreach (var t in toppings)
            if (t is not null) datas.Add(t.Data);
        chosen = toppings.Count > 0 ? toppings[0] : null;
        scrollPick.Init(datas);
        buttonAt = Time.TimeSinceStart + buttonDelay;
        // The toppings' strip and the hint stand where the finish caption does; the button alone says "done".
        if (LevelController.Instance?.FinishControls is { } controls) controls.CaptionHidden = true;
    }

    /// <summary>Ends the step as the finish begins: what was laid stays on the toy.</summary>
    public void End()
    {
        if (!IsActive) return;
        IsActive = false;
        IsDone = true;
        held = null;
        scrollPick.OnSelected -= ScrollPick_OnSelected;
        foreach (var o in showWhileDecorating)
            if (o.IsPresent()) o.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (scrollPick.IsPresent()) scrollPick.OnSelected -= ScrollPick_OnSelected;
    }

    private void ScrollPick_OnSelected(object? sender, PickableObjectData e)
    {
        foreach (var t in toppings)
            if (t is not null && ReferenceEquals(t.Data.ObjectGuid, e.ObjectGuid)) chosen = t;
    }

    protected override void Update()
    {
        if (!IsActive) return;
        if (Time.TimeSinceStart >= buttonAt)
        {
            buttonAt = float.PositiveInfinity;
            LevelController.Instance?.FinishControls.Activate();
        }
        if (Pointer.GoesDown) Press();
        else if (held is not null && Pointer.IsDown) Drag();
        else if (held is not null) Release();
    }
}
