using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace Game;

/// <summary>
/// The level's sound cues, from what already happens in it: a tool picked up and put down, a pour, a fragment
/// popping off its stick, a press landing, the finish button, the finish show, the end card's stars, the end panel's buttons.
/// </summary>
public sealed class LevelSounds : Component
{
    public const string PickUp = "pickup", PutDown = "putdown", Pour = "pour", Pop = "pop", Press = "press",
        Finish = "finish", Show = "show", Click = "click", Slide = "slide", Refuse = "refuse",
        Star = "star";

    /// <summary>Landings closer together than this are one press (a stamp whose parts land one after another).</summary>
    private const float PressGap = 0.15f;

    // Room for a level's tools, and one handler for all of them: a container brought after the start is heard
    // from its first touch on without new ones.
    private readonly HashSet<DragObject> carried = new(16);
    private readonly HashSet<DragObject> heard = new(16);
    private readonly EventHandler<bool> dragged;

    public LevelSounds() => dragged = (sender, isDragged) => Dragged((DragObject)sender!, isDragged);
    private float lastPress = float.NegativeInfinity;

    protected override void Start()
    {
        foreach (var tool in Scene.FindObjectsOfType<DragObject>(includeInactive: true)) Listen(tool);
        foreach (var movement in Scene.FindObjectsOfType<DragMovement>(includeInactive: true))
            movement.OnDragObjectActionsPerformed += (_, tool) => Used(tool);
        foreach (var press in Scene.FindObjectsOfType<MoveDragObjectTapAction>(includeInactive: true))
            press.OnLanded += (_, _) => Landed();
        if (LevelController.Instance is { } level)
        {
            level.OnLevelCompleted += (_, _) => Sound.Play(Show);
            level.OnPressStageStart += (_, _) => Sound.Play(Slide);
        }
        Button.AnyClicked += Clicked;
        refusals = DragRefusals.Of(Scene);
        refusals.OnRefused += refused;
    }

    private DragRefusals? refusals;
    private readonly EventHandler<DragRefusedEventArgs> refused = (_, _) => Sound.Play(Refuse);

    // A tool made after the level started (a picked material's container) is heard from its first touch on.
    protected override void Update()
    {
        if (Pointer.GoesDown && ToolUnderFinger.Find(Camera.Main) is { } tool) Listen(tool);
    }

    protected override void OnDestroy()
    {
        Button.AnyClicked -= Clicked;
        if (refusals is not null) refusals.OnRefused -= refused;
    }

    private void Listen(DragObject tool)
    {
        heard.RemoveWhere(t => t.IsDestroyed);
        if (heard.Add(tool)) tool.OnDragedByPlayer += dragged;
    }

    private void Dragged(DragObject tool, bool dragged)
    {
        if (dragged)
        {
            carried.Add(tool);
            Sound.Play(PickUp);
        }
        else if (carried.Remove(tool))
        {
            Sound.Play(PutDown);
        }
    }

    // A tool's tap actions ran: a container pours or drops; a press is heard where it lands.
    private static void Used(DragObject tool)
    {
        var actions = tool.TapActions;
        if (actions.Exists(a => a is DropFragmentsTapAction)) Sound.Play(Pop);
        else if (actions.Exists(a => a is TurnDragObjectTapAction)) Sound.Play(Pour);
    }

    private void Landed()
    {
        float now = Time.TimeSinceStart;
        if (now - lastPress < PressGap) return;
        lastPress = now;
        Sound.Play(Press);
    }

    private void Clicked(Button button)
    {
        if (button.IsDestroyed || button.SceneObject.Scene != Scene) return;
        Sound.Play(button.GetComponentInParent<FinishedCheckbox>() is not null ? Finish : Click);
    }
}
