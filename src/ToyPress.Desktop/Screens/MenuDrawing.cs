/*
 * Draws the widgets of the menu screens straight to the window through raylib and keeps no state,
 * so each is drawn anew every frame and whatever is drawn later covers what came before. Callers
 * give rectangles in reference pixels; the widgets turn them into window pixels through Screen,
 * and only then work out offsets, radii and line widths. Card and the unpressed Button share
 * Shadowed, and Button puts its label on with Text. The calls belong between raylib's BeginDrawing
 * and EndDrawing, with Background first.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Maths;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>The menu screens' look, that of the pause panel: white cards, pill buttons with a soft shadow, dark ink.</summary>
public static class MenuDrawing
{
    public static readonly ColorRgba Ink = new(0.36f, 0.25f, 0.22f, 1f);
    public static readonly ColorRgba SoftInk = new(0.55f, 0.45f, 0.42f, 1f);
    public static readonly ColorRgba CardColour = new(1f, 1f, 1f, 0.96f);
    public static readonly ColorRgba White = new(1f, 1f, 1f, 1f);
    public static readonly ColorRgba Green = new(0.3f, 0.8f, 0.45f, 1f);
    public static readonly ColorRgba Blue = new(0.5f, 0.62f, 0.98f, 1f);
    public static readonly ColorRgba Violet = new(0.72f, 0.52f, 0.95f, 1f);
    public static readonly ColorRgba Orange = new(1f, 0.58f, 0.28f, 1f);
    public static readonly ColorRgba Rose = new(0.95f, 0.42f, 0.5f, 1f);
    public static readonly ColorRgba Star = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>The soft gradient the levels' cameras use, over the whole window.</summary>
    public static void Background()
    {
        // Takes the window's own size, not the reference canvas, and both colours are opaque, so
        // anything drawn before it is lost.
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Colors.ToColor(new ColorRgba(0.80f, 0.89f, 1.00f, 1f)), Colors.ToColor(new ColorRgba(1.00f, 0.95f, 0.88f, 1f)));
    }

    public static void Card(RectF reference, float roundness = 0.12f) => Shadowed(Screen(reference), roundness, CardColour);

    /// <summary>A pill button; held, it is drawn a little smaller and darker, as the pause panel's are.</summary>
    public static void Button(Font font, RectF reference, string label, ColorRgba colour, bool held, float fontSize = 62f)
    {
        var rect = Screen(reference);
        if (held)
        {
            // Takes 3% off every side so the button shrinks about its centre: 200 x 100 becomes
            // 188 x 94. It also loses its shadow, which makes it look pushed in.
            float dx = rect.Width * 0.03f, dy = rect.Height * 0.03f;
            rect = new Rectangle(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
            Raylib.DrawRectangleRounded(rect, 1f, 16, Colors.ToColor(new ColorRgba(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.8f, 1f)));
        }
        else
        {
            Shadowed(rect, 1f, colour);
        }
        // Placed by the full reference rectangle, not the shrunken one, so the label stays still
        // while the button is pressed.
        Text(font, label, reference, fontSize, White);
    }

    /// <summary>Text centred in a reference rectangle, at a reference size.</summary>
    public static void Text(Font font, string text, RectF reference, float size, ColorRgba colour)
    {
        var rect = Screen(reference);
        // The font size needs the canvas scale too: 62 at a scale of 0.5 is drawn 31 pixels high.
        float px = size * UiLayout.Scale;
        if (px < 1 || text.Length == 0) return;
        float spacing = px / 40f;
        var measured = Raylib.MeasureTextEx(font, text, px, spacing);
        // Text too wide for its rectangle is neither wrapped nor cut, but runs over both sides
        // equally. Whole pixels keep the glyphs from blurring.
        var at = new Vector2(MathF.Round(rect.X + (rect.Width - measured.X) / 2), MathF.Round(rect.Y + (rect.Height - measured.Y) / 2));
        Raylib.DrawTextEx(font, text, at, px, spacing, Colors.ToColor(colour));
    }

    /// <summary>Stars as filled and empty five-pointed stars, centred in the rectangle.</summary>
    public static void Stars(RectF reference, int filled, int of)
    {
        var rect = Screen(reference);
        // Each star gets a square cell, limited by height or by its share of the width: three
        // stars in 300 x 80 get 80-pixel cells, starting 30 pixels in. With none to show, the loop
        // draws nothing.
        float size = MathF.Min(rect.Height, rect.Width / of);
        float left = rect.X + (rect.Width - size * of) / 2;
        for (int i = 0; i < of; i++)
        {
            var centre = new Vector2(left + size * (i + 0.5f), rect.Y + rect.Height / 2);
            StarShape(centre, size * 0.46f, i < filled ? Star : new ColorRgba(0.85f, 0.82f, 0.8f, 1f));
        }
    }

    /// <summary>A round button with a left-pointing arrow: back to where this screen was opened from.</summary>
    public static void BackButton(RectF reference, bool held)
    {
        var r = Screen(reference);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The radius comes from the width alone, so the rectangle should be square for the circle
        // to fill it.
        float radius = r.Width / 2 * (held ? 0.94f : 1f);
        if (!held) Raylib.DrawCircleV(centre + new Vector2(0, MathF.Max(2, r.Height * 0.04f)), radius, new Color(0, 0, 0, 46));
        Raylib.DrawCircleV(centre, radius, Colors.ToColor(held ? new ColorRgba(0.86f, 0.86f, 0.86f, 0.95f) : new ColorRgba(1, 1, 1, 0.9f)));
        var ink = Colors.ToColor(Ink);
        float s = r.Width * 0.2f, w = MathF.Max(2, r.Width * 0.09f);
        Raylib.DrawLineEx(centre + new Vector2(s * 0.6f, -s), centre + new Vector2(-s * 0.6f, 0), w, ink);
        Raylib.DrawLineEx(centre + new Vector2(-s * 0.6f, 0), centre + new Vector2(s * 0.6f, s), w, ink);
        // A dot as wide as the lines rounds the arrow's tip, where their square ends would leave a
        // notch.
        Raylib.DrawCircleV(centre + new Vector2(-s * 0.6f, 0), w / 2, ink);
    }

    public static Rectangle Screen(RectF reference)
    {
        var r = UiLayout.ReferenceToScreen(reference);
        return new Rectangle(r.X, r.Y, r.Width, r.Height);
    }

    private static void Shadowed(Rectangle rect, float roundness, ColorRgba color)
    {
        // The shadow drops by 4% of the height, but at least 2 pixels so that it still shows on
        // small shapes.
        var shadow = new Rectangle(rect.X, rect.Y + MathF.Max(2, rect.Height * 0.04f), rect.Width, rect.Height);
        // The shadow fades with the shape's own alpha: 45 of 255 for an opaque button, 44 for the
        // card at 0.96.
        Raylib.DrawRectangleRounded(shadow, roundness, 16, new Color(0, 0, 0, (int)(255 * 0.18f * color.A)));
        Raylib.DrawRectangleRounded(rect, roundness, 16, Colors.ToColor(color));
    }

    private static void StarShape(Vector2 centre, float radius, ColorRgba colour)
    {
        var c = Colors.ToColor(colour);
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees; even points are
            // the tips, odd ones the notches between them.
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // Counter-clockwise on screen (y down), as raylib fills triangles.
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[i], c);
    }
}
