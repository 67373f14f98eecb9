using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Engine.UI;

/// <summary>
/// The UI is laid out on a 1080×1920 reference canvas, scaled uniformly to fit the screen and
/// centred (bars on the sides of a wide window, above and below a tall one).
/// </summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static RectF Canvas => new(0, 0, ReferenceWidth, ReferenceHeight);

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
