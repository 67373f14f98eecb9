using System.Numerics;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// The mouse on a menu screen, in reference pixels: a click is a press let go near where it began (so a drag that
/// scrolls the shelf is not also a click), and the control pressed is drawn pushed in while it is held over it.
/// </summary>
public sealed class MenuTap
{
    /// <summary>How far (reference pixels) a press may travel and still be a click.</summary>
    public const float ClickSlop = 30f;

    private bool wasDown;

    public bool IsDown { get; private set; }

    public Vector2 Start { get; private set; }

    public Vector2 At { get; private set; }

    /// <summary>How far the pointer moved since the last frame while held (reference pixels).</summary>
    public Vector2 Moved { get; private set; }

    /// <summary>True in the frame a press let go near its start.</summary>
    public bool Clicked { get; private set; }

    /// <summary>True while the held press has strayed too far to be a click.</summary>
    public bool Dragging { get; private set; }

    /// <summary>Skips a press under way (the one that opened this screen): it is not this screen's.</summary>
    public void Reset(bool downNow)
    {
        wasDown = downNow;
        IsDown = false;
        Dragging = downNow;
        Clicked = false;
        Moved = Vector2.Zero;
    }

    public void Update(bool down, Vector2 screenPosition)
    {
        var at = UiLayout.ScreenToReference(screenPosition);
        Clicked = false;
        Moved = Vector2.Zero;
        if (down && !wasDown)
        {
            Start = at;
            Dragging = false;
            IsDown = true;
        }
        else if (down && IsDown)
        {
            Moved = at - At;
            if (Vector2.Distance(at, Start) > ClickSlop) Dragging = true;
        }
        else if (!down && wasDown && IsDown)
        {
            Clicked = !Dragging && Vector2.Distance(at, Start) <= ClickSlop;
            IsDown = false;
        }
        if (!down)
        {
            IsDown = false;
            if (!Clicked) Dragging = false;
        }
        wasDown = down;
        At = at;
    }

    /// <summary>True in the frame a click lands on <paramref name="rect"/> (begun and let go on it).</summary>
    public bool ClickedOn(RectF rect) => Clicked && rect.Contains(Start) && rect.Contains(At);

    /// <summary>True while a press that began on <paramref name="rect"/> is held over it.</summary>
    public bool Holds(RectF rect) => IsDown && !Dragging && rect.Contains(Start) && rect.Contains(At);
}
