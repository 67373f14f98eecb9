using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>The window's left mouse button as the primary touch, in window pixels.</summary>
public sealed class MousePointerSource : IPointerSource
{
    private int clickFrame = int.MinValue;

    public (bool Down, Vector2 Position) Read(int frame)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A touchpad's tap presses and lets go between two frames: the game sees it down for this one frame,
        // and up in the next, so the click is not lost.
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) clickFrame = frame;
        return (down || clickFrame == frame, Raylib.GetMousePosition());
    }
}
