using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace Mechanics.Animations;

/// <summary>
/// The colours of a flat pressed surface by where they lie across it (each part's own x and z), binned so the
/// colour nearest a point is found without a search over every vertex.
/// </summary>
public sealed class SurfaceSamples
{
    private const int Bins = 24;
    private readonly List<(Vector2 At, ColorRgba Color)>[] bins = new List<(Vector2, ColorRgba)>[Bins * Bins];
    private readonly float radius;
    private readonly ColorRgba fallback;

    private SurfaceSamples(float radius, ColorRgba fallback)
    {
        this.radius = radius;
        this.fallback = fallback;
        for (int i = 0; i < bins.Length; i++) bins[i] = new();
    }

    public static SurfaceSamples Read(IEnumerable<MeshHolder> parts, float radius)
    {
        var samples = new SurfaceSamples(radius, ColorRgba.White);
        foreach (var part in parts)
        {
            if (!part.IsPresent() || part.DrawnMesh is not { } mesh) continue;
            var vertices = mesh.Vertices;
            var colors = mesh.HasColors ? mesh.Colors : null;
            for (int i = 0; i < vertices.Length; i++)
            {
                var at = new Vector2(vertices[i].X, vertices[i].Z);
                samples.bins[samples.Bin(at)].Add((at, colors?[i] ?? ColorRgba.White));
            }
        }
        return samples;
    }

    /// <summary>How many points were read.</summary>
    public int Count => bins.Sum(b => b.Count);

    private (int X, int Y) Cell(Vector2 at)
    {
        int x = (int)((at.X / radius * 0.5f + 0.5f) * Bins);
        int y = (int)((at.Y / radius * 0.5f + 0.5f) * Bins);
        return (Math.Clamp(x, 0, Bins - 1), Math.Clamp(y, 0, Bins - 1));
    }

    private int Bin(Vector2 at)
    {
        var (x, y) = Cell(at);
        return y * Bins + x;
    }

    /// <summary>The colour of the point read nearest (x, z); white when nothing was read.</summary>
    public ColorRgba Nearest(float x, float z)
    {
        var at = new Vector2(x, z);
        var (cx, cy) = Cell(at);
        float best = float.PositiveInfinity;
        var color = fallback;
        // Widen the ring of bins until a point is found and no nearer one can lie further out.
        for (int ring = 0; ring < Bins; ring++)
        {
            for (int y = cy - ring; y <= cy + ring; y++)
            for (int x2 = cx - ring; x2 <= cx + ring; x2++)
            {
                if (y < 0 || y >= Bins || x2 < 0 || x2 >= Bins) continue;
                if (Math.Max(Math.Abs(y - cy), Math.Abs(x2 - cx)) != ring) continue;
                foreach (var (p, c) in bins[y * Bins + x2])
                {
                    float d = Vector2.DistanceSquared(p, at);
                    if (d < best)
                    {
                        best = d;
                        color = c;
                    }
                }
            }
            float reached = ring * 2 * radius / Bins;
            if (best <= reached * reached) break;
        }
        return color;
    }
}
