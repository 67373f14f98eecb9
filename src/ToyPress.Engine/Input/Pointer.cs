using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Input;

/// <summary>The primary touch, read once per frame before any component runs.</summary>
public static class Pointer
{
    private static bool wasDown;

    public static IPointerSource? Source { get; set; }

    /// <summary>True in the frame in which the pointer touches.</summary>
    public static bool GoesDown { get; private set; }

    /// <summary>True in every frame in which it touches, the first included.</summary>
    public static bool IsDown { get; private set; }

    /// <summary>True in the frame in which it is lifted.</summary>
    public static bool GoesUp { get; private set; }

    /// <summary>Screen position in pixels, origin at the top left.</summary>
    public static Vector2 Position { get; private set; }

    internal static void Poll()
    {
        var (down, pos) = Source?.Read(Time.FrameCount) ?? (false, Position);
        GoesDown = down && !wasDown;
        GoesUp = !down && wasDown;
        IsDown = down;
        Position = pos;
        wasDown = down;
    }

    public static void Reset()
    {
        wasDown = false;
        GoesDown = IsDown = GoesUp = false;
        Position = Vector2.Zero;
    }
}
