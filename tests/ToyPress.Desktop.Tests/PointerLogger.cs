using System.Globalization;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Tests;

/// <summary>A level component that writes what the game sees of the pointer, as game code would.</summary>
public sealed class PointerLogger : Component
{
    protected override void Update()
    {
        if (Pointer.GoesDown || Pointer.GoesUp)
            DebugLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"frame {Time.FrameCount}: {(Pointer.GoesDown ? "down" : "up")} at {Pointer.Position.X},{Pointer.Position.Y} on {Screen.Width}x{Screen.Height}"));
    }
}
