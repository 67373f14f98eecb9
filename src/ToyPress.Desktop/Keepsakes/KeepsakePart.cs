/*
 * Holds one colour group's arrays after checking that their lengths agree; KeepsakeGlb writes
 * parts and builds them again on reading.
 */
using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>One colour group of a keepsake: a triangle list in keepsake space (metres, Y up, right-handed), as written.</summary>
public sealed class KeepsakePart
{
    public KeepsakePart(ColorRgba materialColor, Vector3[] positions, Vector3[] normals, ColorRgba[] colors, int[] indices)
    {
        // Position, normal and colour of a vertex share one index, so the three arrays must be
        // equally long. Only lengths are checked, not index values, and the arrays are kept as
        // given, not copied.
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("normals and colours must come one a vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come three a triangle");
        MaterialColor = materialColor;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    public ColorRgba MaterialColor { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ColorRgba[] Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
}
