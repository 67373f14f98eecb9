using System.Numerics;

namespace Mechanics.Pressing;

/// <summary>
/// The slope a stamp leaves inside its outline: within its width of the outline a stamped vertex stands between the
/// face and the sand just outside, by a smooth step of its distance from the outline. A function of place, so
/// vertices that coincide (where meshes meet) go to one height. Kept by its press: a stamp allocates nothing once the
/// mesh's neighbours are known.
/// </summary>
internal sealed class StampWall
{
    // Sand outside the outline is reached within this many cells from the deepest vertex of the wall.
    private const int Passes = 8;

    private readonly StampOutline outline = new();
    private int[] triangles = [];
    private int[] firstNeighbour = [];
    private int[] neighbours = [];
    private float[] depth = [];
    private float[] rim = [];

    /// <summary>
    /// Eases the stamped vertices (<paramref name="moved"/>, standing on the face in <paramref name="working"/>) near
    /// the outline; false when there is no outline to ease from.
    /// </summary>
    public bool Ease(List<StampFlat> flats, List<int> under, bool[] moved, Vector3[] working, Vector3[] local,
        Matrix4x4 toWorld, int[] meshTriangles, float width)
    {
        outline.Build(flats);
        if (outline.Count == 0) return false;
        Neighbours(meshTriangles, working.Length);
        Array.Fill(depth, -1f);
        foreach (int i in under)
        {
            if (!moved[i]) continue;
            float d = outline.DistanceTo(new Vector2(working[i].X, working[i].Z));
            // Deeper in, the vertex stays on the face, and is never the outside for a neighbour.
            depth[i] = d < width ? d : float.PositiveInfinity;
            if (d >= width) continue;
            rim[i] = Vector3.Transform(local[i], toWorld).Y;
        }
        // A wall rises no higher than the sand just outside it: where the outline runs over an earlier hollow, the
        // sand inside stays down with it instead of standing up as a lump. Each pass carries the outside's height one
        // cell further in, from the neighbours nearer the outline.
        for (int pass = 0; pass < Passes; pass++)
            foreach (int i in under)
            {
                if (!(depth[i] >= 0f) || float.IsPositiveInfinity(depth[i])) continue;
                float outside = float.NegativeInfinity;
                for (int k = firstNeighbour[i]; k < firstNeighbour[i + 1]; k++)
                {
                    int j = neighbours[k];
                    if (depth[j] >= depth[i]) continue;
                    outside = MathF.Max(outside, depth[j] < 0f ? working[j].Y : rim[j]);
                }
                if (outside > float.NegativeInfinity) rim[i] = MathF.Min(rim[i], outside);
            }
        foreach (int i in under)
        {
            if (!(depth[i] >= 0f) || float.IsPositiveInfinity(depth[i])) continue;
            float t = depth[i] / width;
            float down = t * t * (3f - 2f * t);
            float face = working[i].Y;
            working[i] = working[i] with { Y = rim[i] + (face - rim[i]) * down };
        }
        return true;
    }

    /// <summary>Each vertex's neighbours (vertices sharing a triangle with it), made once for the mesh's triangles.</summary>
    public void Neighbours(int[] meshTriangles, int vertexCount)
    {
        if (firstNeighbour.Length == vertexCount + 1 && triangles.AsSpan().SequenceEqual(meshTriangles)) return;
        triangles = (int[])meshTriangles.Clone();
        depth = new float[vertexCount];
        rim = new float[vertexCount];
        var count = new int[vertexCount + 1];
        for (int t = 0; t + 2 < meshTriangles.Length; t += 3)
            if (Usable(meshTriangles, t, vertexCount))
                for (int e = 0; e < 3; e++) count[meshTriangles[t + e] + 1] += 2;
        for (int i = 0; i < vertexCount; i++) count[i + 1] += count[i];
        firstNeighbour = count;
        neighbours = new int[count[vertexCount]];
        var fill = new int[vertexCount];
        Array.Copy(count, fill, vertexCount);
        for (int t = 0; t + 2 < meshTriangles.Length; t += 3)
        {
            if (!Usable(meshTriangles, t, vertexCount)) continue;
            int a = meshTriangles[t], b = meshTriangles[t + 1], c = meshTriangles[t + 2];
            neighbours[fill[a]++] = b; neighbours[fill[a]++] = c;
            neighbours[fill[b]++] = a; neighbours[fill[b]++] = c;
            neighbours[fill[c]++] = a; neighbours[fill[c]++] = b;
        }
    }

    private static bool Usable(int[] t, int at, int vertexCount)
        => (uint)t[at] < (uint)vertexCount && (uint)t[at + 1] < (uint)vertexCount && (uint)t[at + 2] < (uint)vertexCount;
}
