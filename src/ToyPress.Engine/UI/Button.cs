using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>
/// A pressable control. The pointer presses it when it goes down over it and clicks it when it is
/// released over it (see <see cref="UiEvents"/>); only an active, enabled, interactable button reacts.
/// </summary>
public sealed class Button : Component
{
    [LevelData] public string label = "";
    [LevelData] public ColorRgba color = ColorRgba.White;
    [LevelData] public ColorRgba pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [LevelData] public ColorRgba labelColor = ColorRgba.Black;
    [LevelData, LevelRange(0, 1000)] public float fontSize = 56f;
    [LevelData] public Sprite? sprite;
    [LevelData] public bool interactable = true;

    /// <summary>Calls the level data wires to the click; they run before the handlers code adds.</summary>
    [LevelData] public List<ComponentCall> onClick = new();

    public Button() => OnClick = new ButtonClickEvent(() => onClick);

    public ButtonClickEvent OnClick { get; }

    /// <summary>True while a press that began on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a pointer press would reach this button now.</summary>
    public bool CanReact => interactable && IsActiveAndEnabled && !IsDestroyed;

    /// <summary>The colour to draw with: pressed or normal.</summary>
    public ColorRgba CurrentColor => IsPressed ? pressedColor : color;

    /// <summary>Raised for every click of any button, before its handlers: for what answers every button alike (a sound).</summary>
    public static event Action<Button>? AnyClicked;

    /// <summary>Calls the click handlers, whatever the button's state (a scripted click).</summary>
    public void Click()
    {
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}
