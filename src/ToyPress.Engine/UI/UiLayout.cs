using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Engine.UI;

/// <summary>
/// The UI is laid out in reference pixels: a 1080×1920 portrait, scaled uniformly so it fits the
/// window and centred in it. The canvas that top-level rectangles anchor to is the whole window in
/// those pixels, so it reaches past the portrait on the sides of a wide window (above and below a
/// tall one): a control anchored to an edge stays on that edge, a centred one stays centred, and
/// nothing is squashed.
/// </summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The portrait every level's UI is made for, in reference pixels.</summary>
    public static RectF Reference => new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>The whole window in reference pixels (the portrait when the window has no size).</summary>
    public static RectF Canvas
    {
        get
        {
            float s = Scale;
            if (s <= 0f) return Reference;
            var offset = Offset;
            return new RectF(-offset.X / s, -offset.Y / s, Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public static float Scale => MathF.Max(MathF.Min(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight), 0f);

    /// <summary>Screen position of the canvas's top-left corner.</summary>
    public static Vector2 Offset
    {
        get
        {
            float s = Scale;
            return new Vector2((Screen.Width - ReferenceWidth * s) / 2f, (Screen.Height - ReferenceHeight * s) / 2f);
        }
    }

    public static Vector2 ReferenceToScreen(Vector2 reference) => Offset + reference * Scale;

    public static Vector2 ScreenToReference(Vector2 screen)
    {
        float s = Scale;
        // A zero-sized window maps everything far off the canvas rather than dividing by zero.
        if (s <= 0f) return new Vector2(float.NegativeInfinity);
        return (screen - Offset) / s;
    }

    public static RectF ReferenceToScreen(RectF reference)
    {
        float s = Scale;
        var p = ReferenceToScreen(reference.Position);
        return new RectF(p.X, p.Y, reference.Width * s, reference.Height * s);
    }
}
