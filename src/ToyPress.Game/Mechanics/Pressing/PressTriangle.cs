using System.Numerics;

namespace Mechanics.Pressing;

/// <summary>The world positions of one stamp triangle's corners, in the order of the stamp's index list.</summary>
public sealed class PressTriangle
{
    public Vector3[] points = new Vector3[3];
}
