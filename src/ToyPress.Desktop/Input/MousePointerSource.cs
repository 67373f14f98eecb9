using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>The window's left mouse button as the primary touch, in window pixels.</summary>
public sealed class MousePointerSource : IPointerSource
{
    public (bool Down, Vector2 Position) Read(int frame)
        => (Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
}
