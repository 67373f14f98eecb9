using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Input;

/// <summary>
/// The mouse as the level sees it when a pause menu shares it: fed once a window frame; while the menu owns the
/// pointer the level sees it up where it last saw it, so a press of the menu's never reaches the level, and a
/// press of the level's that the pause cut short ends where the level left it.
/// </summary>
public sealed class PointerGate : IPointerSource
{
    private (bool Down, Vector2 Position) seen;
    private bool shut;

    public void Feed(bool down, Vector2 position, bool heldByMenu)
    {
        // Shut stays shut for a pointer that is up until the next press: the menu's last release is not the level's.
        if (heldByMenu) shut = true;
        else if (down) shut = false;
        seen = shut ? (false, seen.Position) : (down, position);
    }

    public (bool Down, Vector2 Position) Read(int frame) => seen;
}
