using System.Numerics;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// The pause button in the HUD and the pause panel over the level, fed the window's mouse and Escape once a
/// window frame, before the level's frame. A press that begins on the panel, or on the pause button, is the
/// menu's until it is lifted: <see cref="OwnsPointer"/> tells the session to show the level the pointer up meanwhile.
/// </summary>
public sealed class PauseMenu
{
    private bool wasDown;
    private bool captured;
    private PauseAction target;

    public PauseMenu(bool soundOn) => SoundOn = soundOn;

    public bool IsOpen { get; private set; }

    /// <summary>The player's sound choice as the panel shows it.</summary>
    public bool SoundOn { get; private set; }

    /// <summary>True while the panel is open, and while a press that began on the menu is held.</summary>
    public bool OwnsPointer => IsOpen || captured;

    /// <summary>The control held down under the pointer now (drawn pushed in), or None.</summary>
    public PauseAction Pressed { get; private set; }

    public static string Title => "Paused";

    public string LabelOf(PauseAction control) => control switch
    {
        PauseAction.Resume => "Resume",
        PauseAction.Retry => "Retry this toy",
        PauseAction.Home => "Home",
        PauseAction.Sound => SoundOn ? "Sound: on" : "Sound: off",
        PauseAction.Quit => "Quit",
        _ => "",
    };

    public void Open() => IsOpen = true;

    /// <summary>The sound choice as another screen (the home screen) set it.</summary>
    public void SetSound(bool on) => SoundOn = on;

    /// <summary>One window frame: the mouse (window pixels) and whether Escape went down.</summary>
    public PauseAction Update(bool escape, bool down, Vector2 screenPosition)
    {
        var at = UiLayout.ScreenToReference(screenPosition);
        bool goesDown = down && !wasDown, goesUp = !down && wasDown;
        wasDown = down;

        var action = PauseAction.None;
        if (goesDown)
        {
            // While the panel is open every press is its own, wherever it lands; closed, only the pause button's.
            if (IsOpen) (captured, target) = (true, PanelControlAt(at));
            else if (PauseLayout.PauseButton.Contains(at)) (captured, target) = (true, PauseAction.Pause);
            else (captured, target) = (false, PauseAction.None);
        }
        else if (goesUp && captured && target != PauseAction.None && PauseLayout.RectOf(target).Contains(at)
                 && IsOpen == (target != PauseAction.Pause))
        {
            action = Carry(target);
        }
        if (!down) (captured, target) = (false, PauseAction.None);
        Pressed = captured && target != PauseAction.None && PauseLayout.RectOf(target).Contains(at) ? target : PauseAction.None;

        // The pointer first: a press landing as Escape closes the panel is still the panel's.
        if (escape && action == PauseAction.None) action = Carry(IsOpen ? PauseAction.Resume : PauseAction.Pause);
        return action;
    }

    private PauseAction Carry(PauseAction control)
    {
        switch (control)
        {
            case PauseAction.Pause:
                IsOpen = true;
                break;
            case PauseAction.Resume or PauseAction.Retry or PauseAction.Home:
                IsOpen = false;
                break;
            case PauseAction.Sound:
                SoundOn = !SoundOn;
                break;
        }
        return control;
    }

    private static PauseAction PanelControlAt(Vector2 at)
    {
        foreach (var control in PauseLayout.PanelControls)
            if (PauseLayout.RectOf(control).Contains(at)) return control;
        return PauseAction.None;
    }
}
