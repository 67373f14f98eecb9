/*
 * Paints the pause button on every call and, while the menu is open, a dimming layer, the card,
 * its title and one pill per panel control on top. Each call redraws everything from the menu's
 * state and keeps nothing between calls, so the order of drawing alone decides what covers what.
 * Rectangles come from the layout in reference units and pass through Screen before any drawing;
 * the helpers below work in window pixels.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Maths;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws the HUD's pause button and, while paused, the pause panel over a dimmed level: a white card with
/// rounded corners and large pill buttons, drawn as the end panel is.
/// </summary>
public static class PauseMenuDrawer
{
    private static readonly ColorRgba Card = new(1f, 1f, 1f, 0.96f);
    private static readonly ColorRgba Ink = new(0.36f, 0.25f, 0.22f, 1f);
    private static readonly ColorRgba PauseFace = new(1f, 1f, 1f, 0.9f);
    private static readonly ColorRgba White = new(1f, 1f, 1f, 1f);

    public static void Draw(PauseMenu menu, Font font)
    {
        ArgumentNullException.ThrowIfNull(menu);
        // Drawn before the dimming, so an open menu darkens this button along with the level.
        DrawPauseButton(menu.Pressed == PauseAction.Pause);
        if (!menu.IsOpen) return;

        // Dim the whole window, letterbox bars included: the level is on hold.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(30, 20, 24, 110));
        // Only font sizes are multiplied by this; rectangles get their window scale in Screen, and
        // PanelScale is not applied to them here.
        float scale = UiLayout.Scale * PauseLayout.PanelScale;
        var card = Screen(PauseLayout.Card);
        Shadowed(card, 0.12f * 2, Card);
        DrawText(font, PauseMenu.Title, Screen(PauseLayout.Title), PauseLayout.TitleFontSize * scale, Ink);
        foreach (var control in PauseLayout.PanelControls)
        {
            var rect = Screen(PauseLayout.RectOf(control));
            var (color, pressed) = Colours(control);
            if (menu.Pressed == control)
            {
                // A held button loses 3% on each side and its shadow: 200 pixels wide becomes 188.
                // It shrinks about its centre, so the label, centred in the smaller rectangle at
                // an unchanged font size, stays put.
                float dx = rect.Width * 0.03f, dy = rect.Height * 0.03f;
                rect = new Rectangle(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
                Raylib.DrawRectangleRounded(rect, 1f, 16, Colors.ToColor(pressed));
            }
            else
            {
                Shadowed(rect, 1f, color);
            }
            DrawText(font, menu.LabelOf(control), rect, PauseLayout.ButtonFontSize * scale, White);
        }
    }

    // The game's button colours: green to go on, blue to try again, orange, and a soft red to leave.
    private static (ColorRgba Normal, ColorRgba Pressed) Colours(PauseAction control) => control switch
    {
        PauseAction.Resume => (new(0.3f, 0.8f, 0.45f, 1f), new(0.2f, 0.62f, 0.34f, 1f)),
        PauseAction.Retry => (new(0.5f, 0.62f, 0.98f, 1f), new(0.38f, 0.48f, 0.8f, 1f)),
        PauseAction.Sound => (new(1f, 0.58f, 0.28f, 1f), new(0.82f, 0.45f, 0.2f, 1f)),
        PauseAction.Home => (new(0.72f, 0.52f, 0.95f, 1f), new(0.56f, 0.4f, 0.76f, 1f)),
        _ => (new(0.95f, 0.42f, 0.5f, 1f), new(0.78f, 0.3f, 0.4f, 1f)),
    };

    private static void DrawPauseButton(bool pressed)
    {
        var r = Screen(PauseLayout.PauseButton);
        if (pressed)
        {
            float d = r.Width * 0.03f;
            r = new Rectangle(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
        }
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Taken from the width after the pressed inset: a 100 pixel button has radius 50, or 47
        // while held.
        float radius = r.Width / 2;
        if (!pressed)
            Raylib.DrawCircleV(centre + new Vector2(0, MathF.Max(2, r.Height * 0.04f)), radius, new Color(0, 0, 0, 46));
        Raylib.DrawCircleV(centre, radius, Colors.ToColor(pressed ? new ColorRgba(0.86f, 0.86f, 0.86f, 0.95f) : PauseFace));
        // Two upright bars: the sign everyone reads as pause.
        float barW = r.Width * 0.13f, barH = r.Height * 0.4f, gap = r.Width * 0.1f;
        var ink = Colors.ToColor(Ink);
        // The bars sit half a gap either side of the centre; at 100 pixels wide they are 13 each
        // with 10 between, 36 in all.
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - gap / 2 - barW, centre.Y - barH / 2, barW, barH), 0.5f, 8, ink);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X + gap / 2, centre.Y - barH / 2, barW, barH), 0.5f, 8, ink);
    }

    private static void Shadowed(Rectangle rect, float roundness, ColorRgba color)
    {
        // The drop is 4% of the height but at least 2 pixels, so small buttons keep a visible
        // edge.
        var shadow = new Rectangle(rect.X, rect.Y + MathF.Max(2, rect.Height * 0.04f), rect.Width, rect.Height);
        // Shadow strength follows the face's alpha: the card's 0.96 gives 44 of 255.
        Raylib.DrawRectangleRounded(shadow, roundness, 16, new Color(0, 0, 0, (int)(255 * 0.18f * color.A)));
        Raylib.DrawRectangleRounded(rect, roundness, 16, Colors.ToColor(color));
    }

    private static Rectangle Screen(RectF reference)
    {
        var r = UiLayout.ReferenceToScreen(reference);
        return new Rectangle(r.X, r.Y, r.Width, r.Height);
    }

    private static void DrawText(Font font, string text, Rectangle rect, float size, ColorRgba color)
    {
        if (size < 1) return;
        // Measuring and drawing must share this spacing, or the text would sit off centre.
        float spacing = size / 40f;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        // Whole pixels keep the glyphs from blurring. Text wider than the rectangle is not clipped
        // or shrunk; it spills equally to both sides.
        var at = new Vector2(MathF.Round(rect.X + (rect.Width - measured.X) / 2), MathF.Round(rect.Y + (rect.Height - measured.Y) / 2));
        Raylib.DrawTextEx(font, text, at, size, spacing, Colors.ToColor(color));
    }
}
