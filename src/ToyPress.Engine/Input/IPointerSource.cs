using System.Numerics;

namespace ToyPress.Engine.Input;

/// <summary>Where the primary touch comes from: the window's mouse, a replay file or a test script.</summary>
public interface IPointerSource
{
    /// <summary>The pointer as it is in this frame: touching or not, and its screen position in pixels.</summary>
    (bool Down, Vector2 Position) Read(int frame);
}
