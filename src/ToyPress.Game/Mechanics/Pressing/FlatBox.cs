/*
 * Tests points against flat rectangles and merges them; each corner's Y holds z, not height.
 */
using System.Numerics;

namespace Mechanics.Pressing;

/// <summary>A closed axis-aligned rectangle in (x, z).</summary>
internal readonly record struct FlatBox(Vector2 Min, Vector2 Max)
{
    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;

    /// <summary>
    /// Takes in the gap between them too: x 0..1 with 3..4 gives 0..4.
    /// </summary>
    public FlatBox Union(FlatBox other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
}
