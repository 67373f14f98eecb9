using System.Numerics;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// Where the pause button and the pause panel sit on the UI canvas (reference pixels, as level UI is laid out), so
/// they scale and letterbox with the rest of the UI at any window size.
/// </summary>
public static class PauseLayout
{
    public const float PauseButtonSize = 104f;
    public const float CardWidth = 780f, CardHeight = 1196f;
    public const float ButtonWidth = 620f, ButtonHeight = 150f, ButtonGap = 36f;
    public const float TitleFontSize = 84f, ButtonFontSize = 62f;

    /// <summary>The panel's controls, top to bottom.</summary>
    public static readonly PauseAction[] PanelControls = [PauseAction.Resume, PauseAction.Retry, PauseAction.Home, PauseAction.Sound, PauseAction.Quit];

    // Room kept around the card when a canvas is too small for it.
    private const float Margin = 40f;
    private const float TitleTop = 50f, TitleHeight = 130f, ButtonsTop = 220f;

    /// <summary>
    /// In the top left corner, on the title's row: above the progress bar (160 px down, 110 px in from each side) and
    /// well left of the centred title's text (the widest starts about 260 px in).
    /// </summary>
    public static RectF PauseButton => Place(UiLayout.Canvas, Vector2.Zero, new Vector2(70f, 80f), new Vector2(PauseButtonSize));

    /// <summary>How much the panel is shrunk to stay whole on a canvas smaller than it (1 on the usual one).</summary>
    public static float PanelScale
    {
        get
        {
            var c = UiLayout.Canvas;
            return Math.Clamp(MathF.Min((c.Width - 2 * Margin) / CardWidth, (c.Height - 2 * Margin) / CardHeight), 0f, 1f);
        }
    }

    public static RectF Card
    {
        get
        {
            float k = PanelScale;
            return Place(UiLayout.Canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight) * k);
        }
    }

    public static RectF Title
    {
        get
        {
            var card = Card;
            float k = PanelScale;
            return new RectF(card.X, card.Y + TitleTop * k, card.Width, TitleHeight * k);
        }
    }

    /// <summary>The rectangle of a control: the HUD's pause button or one of the panel's buttons.</summary>
    public static RectF RectOf(PauseAction control)
    {
        if (control == PauseAction.Pause) return PauseButton;
        int row = Array.IndexOf(PanelControls, control);
        if (row < 0) throw new ArgumentOutOfRangeException(nameof(control), control, "not a control of the pause menu");
        var card = Card;
        float k = PanelScale;
        float top = card.Y + (ButtonsTop + row * (ButtonHeight + ButtonGap)) * k;
        return new RectF(card.Center.X - ButtonWidth * k / 2, top, ButtonWidth * k, ButtonHeight * k);
    }

    /// <summary>A rectangle of the given size centred on a point of the parent (anchor, a fraction of it) plus an offset.</summary>
    private static RectF Place(RectF parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var centre = parent.Position + anchor * parent.Size + offset;
        return new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }
}
