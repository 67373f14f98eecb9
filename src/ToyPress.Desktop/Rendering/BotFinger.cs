using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Rendering;

/// <summary>Where the bot touches, so a person watching the demo sees the finger: a ring, filled while pressed.</summary>
public static class BotFinger
{
    public static void Draw()
    {
        var p = Pointer.Position;
        float r = MathF.Max(10f, Screen.Height * 0.018f);
        var centre = new Vector2(p.X, p.Y);
        if (Pointer.IsDown) Raylib.DrawCircleV(centre, r, new Color(255, 255, 255, 150));
        Raylib.DrawRing(centre, r, r + MathF.Max(2f, r * 0.2f), 0, 360, 32, new Color(40, 40, 60, 200));
    }
}
