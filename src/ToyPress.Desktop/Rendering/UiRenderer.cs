using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.UI;
using EngineImage = ToyPress.Engine.UI.Image;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws the UI of active objects over the scene, in hierarchy order (parents under children), on the
/// reference canvas laid over the whole window (see UiLayout); controls fade in and out as they are shown and hidden.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontCache fonts = new();
    private readonly TextureCache textures;
    private readonly Stack<Engine.Core.Transform> walk = new();
    private readonly UiFader fader = new();
    private float opacity = 1, pop = 1;

    public UiRenderer(TextureCache textures) => this.textures = textures;

    public string? FontPath => fonts.Path;

    public Font Font => fonts.Font;

    /// <summary>A new level: its controls are there at once, the old level's leave with it.</summary>
    public void LevelReplaced() => fader.Reset();

    /// <summary>Draws the UI; <paramref name="dt"/> is how far the fades move (0 while paused).</summary>
    public void Draw(Scene scene, float dt)
    {
        fader.BeginFrame();
        // The scene's own walk allocates an iterator and a stack, and it visits every grain each frame:
        // the same depth-first walk with a kept stack, components by index.
        var roots = scene.Roots;
        walk.Clear();
        for (int i = roots.Count - 1; i >= 0; i--) walk.Push(roots[i].Transform);
        while (walk.Count > 0)
        {
            var t = walk.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (HasUi(o))
            {
                opacity = fader.Shown(o, dt);
                pop = fader.ScaleOf(o);
                DrawObject(o);
            }
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--) walk.Push(children[i]);
        }
        // Hidden this frame or a little before: still on the screen while they fade away.
        // By index: the list's enumerator through its read-only interface is an allocation per frame of a fade.
        var leaving = fader.Leaving(dt);
        for (int i = 0; i < leaving.Count; i++)
        {
            var o = leaving[i];
            opacity = fader.AlphaOf(o);
            pop = fader.ScaleOf(o);
            DrawObject(o);
        }
        opacity = pop = 1;
    }

    private static bool HasUi(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is EngineImage or Button or Slider or Label) return true;
        return false;
    }

    // Enabled components only; whether the object is active is the walk's (and the fade's) business.
    private void DrawObject(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case EngineImage image:
                    DrawImage(image);
                    break;
                case Button button:
                    DrawButton(button);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
            }
        }
    }

    // Where the object is drawn, grown or shrunk about its centre while it comes or goes.
    private Rectangle ScreenRect(SceneObject o)
    {
        var r = UiLayout.ReferenceToScreen(UiRect.RectOf(o));
        float w = r.Width * pop, h = r.Height * pop;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private float TextScale(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>() ?? o.GetComponentInParent<UiRect>();
        var k = rect?.DrawnScale ?? Vector2.One;
        return UiLayout.Scale * MathF.Min(MathF.Abs(k.X), MathF.Abs(k.Y)) * pop;
    }

    private Color Faded(ColorRgba c) => Colors.ToColor(new ColorRgba(c.R, c.G, c.B, c.A * opacity));

    private void DrawImage(EngineImage image)
    {
        var rect = ScreenRect(image.SceneObject);
        DrawShape(rect, image.sprite, image.DrawColor, SpriteShape.Rect);
    }

    private void DrawButton(Button button)
    {
        var rect = ScreenRect(button.SceneObject);
        var color = button.CurrentColor;
        if (button.sprite is not null) color *= button.sprite.Color;
        if (!button.interactable) color = new ColorRgba(color.R, color.G, color.B, color.A * 0.5f);
        if (button.IsPressed)
        {
            // Pressed: darker (its pressed colour) and a little smaller, as if pushed in.
            float dx = rect.Width * 0.03f, dy = rect.Height * 0.03f;
            rect = new Rectangle(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
        }
        else
        {
            // A soft drop shadow so buttons read as pressable.
            var shadow = new Rectangle(rect.X, rect.Y + MathF.Max(2, rect.Height * 0.04f), rect.Width, rect.Height);
            DrawShape(shadow, button.sprite, new ColorRgba(0, 0, 0, 0.18f * color.A), SpriteShape.RoundedRect);
        }
        DrawShape(rect, button.sprite, color, SpriteShape.RoundedRect);
        if (button.label.Length > 0)
            DrawText(button.label, rect, button.fontSize * TextScale(button.SceneObject), button.labelColor, TextAlignment.Center);
    }

    private void DrawSlider(Slider slider)
    {
        var rect = ScreenRect(slider.SceneObject);
        float roundness = 1f;
        Raylib.DrawRectangleRounded(rect, roundness, 16, Faded(slider.backgroundColor));
        float t = slider.NormalizedValue;
        if (t > 0)
        {
            var fill = new Rectangle(rect.X, rect.Y, MathF.Max(rect.Height, rect.Width * t), rect.Height);
            if (rect.Width * t < rect.Height)
            {
                // Too short for round ends: a shrinking dot instead of a squashed pill.
                fill = new Rectangle(rect.X, rect.Y, rect.Width * t, rect.Height);
                Raylib.DrawRectangleRec(fill, Faded(slider.fillColor));
            }
            else
            {
                Raylib.DrawRectangleRounded(fill, roundness, 16, Faded(slider.fillColor));
            }
        }
        if (slider.showValue)
        {
            string text = slider.value.ToString("0.##", CultureInfo.InvariantCulture);
            DrawText(text, rect, rect.Height * 0.7f, ColorRgba.Black, TextAlignment.Center);
        }
    }

    private void DrawLabel(Label label)
    {
        if (label.text.Length == 0) return;
        var rect = ScreenRect(label.SceneObject);
        DrawText(label.text, rect, label.fontSize * TextScale(label.SceneObject), label.color, label.alignment);
    }

    private void DrawShape(Rectangle rect, Sprite? sprite, ColorRgba color, SpriteShape fallback)
    {
        var c = Faded(color);
        if (c.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var shape = sprite?.Shape ?? fallback;
        switch (shape)
        {
            case SpriteShape.Image when sprite?.ImagePath is { } path && textures.LoadFile(path) is { } tex:
                var source = new Rectangle(0, 0, tex.Width, tex.Height);
                Raylib.DrawTexturePro(tex, source, rect, Vector2.Zero, 0, c);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, c);
                break;
            case SpriteShape.Hand:
                DrawHand(rect, c);
                break;
            case SpriteShape.RoundedRect:
                float radius = sprite?.CornerRadius ?? 0.25f;
                Raylib.DrawRectangleRounded(rect, radius * 2, 12, c);
                break;
            default:
                Raylib.DrawRectangleRec(rect, c);
                break;
        }
    }

    // A pointing hand from rounded pieces: an outline pass a little larger in a dark tone, then the fill.
    private static void DrawHand(Rectangle r, Color fill)
    {
        float w = r.Width, h = r.Height;
        float edge = MathF.Max(2f, w * 0.05f);
        var outline = new Color((byte)(fill.R * 0.3f), (byte)(fill.G * 0.3f), (byte)(fill.B * 0.35f), fill.A);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(fill.A * 0.22f));
        HandPieces(new Rectangle(r.X + w * 0.05f, r.Y + h * 0.04f, w, h), 0f, shadow);
        HandPieces(r, edge, outline);
        HandPieces(r, 0f, fill);
    }

    private static void HandPieces(Rectangle r, float grow, Color c)
    {
        float w = r.Width, h = r.Height, x = r.X, y = r.Y;
        Rectangle Box(float x0, float y0, float x1, float y1)
            => new(x + x0 * w - grow, y + y0 * h - grow, (x1 - x0) * w + 2 * grow, (y1 - y0) * h + 2 * grow);
        // Index finger, fingertip at the top middle.
        Raylib.DrawRectangleRounded(Box(0.39f, 0f, 0.61f, 0.64f), 1f, 12, c);
        // Palm.
        Raylib.DrawRectangleRounded(Box(0.3f, 0.44f, 0.95f, 1f), 0.45f, 12, c);
        // Curled fingers and the thumb.
        Raylib.DrawCircleV(new Vector2(x + 0.7f * w, y + 0.47f * h), 0.1f * w + grow, c);
        Raylib.DrawCircleV(new Vector2(x + 0.83f * w, y + 0.52f * h), 0.1f * w + grow, c);
        Raylib.DrawEllipse((int)(x + 0.3f * w), (int)(y + 0.66f * h), 0.15f * w + grow, 0.09f * h + grow, c);
    }

    private void DrawText(string text, Rectangle rect, float size, ColorRgba color, TextAlignment alignment)
    {
        if (size < 1) return;
        var font = fonts.Font;
        float spacing = size / 40f;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        float x = alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        float y = rect.Y + (rect.Height - measured.Y) / 2;
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, Faded(color));
    }

    public void Dispose() => fonts.Dispose();
}
