using System.Numerics;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>What a keepsake file holds: the finished toy's colour groups, standing on the origin.</summary>
public sealed class KeepsakeModel
{
    public KeepsakeModel(IReadOnlyList<KeepsakePart> parts) => Parts = parts;

    public IReadOnlyList<KeepsakePart> Parts { get; }

    public int VertexCount => Parts.Sum(p => p.VertexCount);

    public int TriangleCount => Parts.Sum(p => p.Indices.Length / 3);

    /// <summary>The smallest box around every vertex (zero size when there are none).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in Parts)
        foreach (var p in part.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
