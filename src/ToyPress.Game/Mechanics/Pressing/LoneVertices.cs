namespace Mechanics.Pressing;

/// <summary>Vertices of a mesh marked moved whose every neighbour (a vertex sharing a triangle with them) was left alone.</summary>
public static class LoneVertices
{
    private const byte InTriangle = 1, WithMovedNeighbour = 2;

    /// <summary>
    /// Appends the lone moved vertices to <paramref name="into"/>, in index order. A vertex no triangle uses is never
    /// lone: nothing of it is drawn. <paramref name="scratch"/> is kept by the caller and reused.
    /// </summary>
    public static void Find(int[] triangles, bool[] moved, List<int> into, ref byte[] scratch)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(moved);
        ArgumentNullException.ThrowIfNull(into);
        if (scratch.Length != moved.Length) scratch = new byte[moved.Length];
        else Array.Clear(scratch);
        var flags = scratch;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)moved.Length || (uint)b >= (uint)moved.Length || (uint)c >= (uint)moved.Length) continue;
            Mark(flags, moved, a, b, c);
            Mark(flags, moved, b, c, a);
            Mark(flags, moved, c, a, b);
        }
        for (int i = 0; i < moved.Length; i++)
            if (moved[i] && flags[i] == InTriangle) into.Add(i);
    }

    private static void Mark(byte[] flags, bool[] moved, int v, int p, int q)
    {
        flags[v] |= InTriangle;
        if (moved[p] || moved[q]) flags[v] |= WithMovedNeighbour;
    }
}
