using System.Numerics;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Tests;

/// <summary>A mouse a test moves by hand, frame by frame.</summary>
internal sealed class TestMouse : IPointerSource
{
    public bool Down { get; set; }

    public Vector2 Position { get; set; }

    public (bool Down, Vector2 Position) Read(int frame) => (Down, Position);
}
