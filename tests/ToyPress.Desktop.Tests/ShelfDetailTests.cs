using System.Numerics;
using ToyPress.Desktop.Screens;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Tests;

/// <summary>The detail a toy keeps on the shelf: a fine surface merged to the shelf's grid, edges and colours kept.</summary>
public sealed class ShelfDetailTests
{
    // A flat square of n × n cells, two triangles a cell, facing up, red on the left half and blue on the right.
    private static (Vector3[], ColorRgba[], int[]) Sheet(int n, float size)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        var c = new ColorRgba[v.Length];
        for (int z = 0; z <= n; z++)
        for (int x = 0; x <= n; x++)
        {
            v[z * (n + 1) + x] = new Vector3(x * size / n, 0, z * size / n);
            c[z * (n + 1) + x] = x * 2 < n ? new ColorRgba(1, 0, 0, 1) : new ColorRgba(0, 0, 1, 1);
        }
        var t = new List<int>();
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            int a = z * (n + 1) + x, b = a + 1, d = a + n + 1, e = d + 1;
            t.AddRange([a, d, b, b, d, e]);
        }
        return (v, c, t.ToArray());
    }

    [Fact]
    public void AFineSurfaceIsMergedToTheShelfsGridAndKeepsItsColoursAndItsArea()
    {
        var (v, c, t) = Sheet(240, 1f);

        var (sv, sc, st) = ShelfDetail.Simplify(v, c, t, 1f);

        Assert.InRange(sv.Length, 1, (ShelfDetail.CellsAcross + 1) * (ShelfDetail.CellsAcross + 1));
        Assert.True(st.Length < t.Length / 10, $"{st.Length / 3} triangles of {t.Length / 3}");
        Assert.All(st, i => Assert.InRange(i, 0, sv.Length - 1));
        // Still covering the whole square, left red and right blue.
        Assert.Equal(0f, sv.Min(p => p.X), 1);
        Assert.Equal(1f, sv.Max(p => p.X), 1);
        Assert.Contains(sc.Select((col, i) => (col, sv[i].X)), p => p.X < 0.3f && p.col.R > 0.99f);
        Assert.Contains(sc.Select((col, i) => (col, sv[i].X)), p => p.X > 0.7f && p.col.B > 0.99f);
        for (int k = 0; k + 2 < st.Length; k += 3)
            Assert.True(st[k] != st[k + 1] && st[k + 1] != st[k + 2] && st[k] != st[k + 2], "a triangle folded to a line");
    }

    [Fact]
    public void VerticesFacingDifferentWaysAreNotMergedSoEdgesStaySharp()
    {
        // Two fine sheets meeting at a right angle along x = 0.51 (inside a cell of the shelf's grid): one lying flat,
        // one standing up.
        const float Corner = 0.51f;
        var (v1, c1, t1) = Sheet(240, Corner);
        var v2 = v1.Select(p => new Vector3(Corner, p.Z, p.X)).ToArray();
        var v = v1.Concat(v2).ToArray();
        var c = c1.Concat(c1).ToArray();
        var t = t1.Concat(t1.Select(i => i + v1.Length)).ToArray();

        var (sv, _, _) = ShelfDetail.Simplify(v, c, t, 1f);

        // Each merged vertex stays on its own sheet: none is pulled off the corner to round it.
        Assert.All(sv, p => Assert.True(MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.X - Corner) < 1e-4f, $"{p} lies off both sheets"));
    }

    [Fact]
    public void ACoarseMeshIsLeftAsItsFileHoldsIt()
    {
        var (v, c, t) = Sheet(4, 1f);

        var (sv, sc, st) = ShelfDetail.Simplify(v, c, t, 1f);

        Assert.Same(v, sv);
        Assert.Same(c, sc);
        Assert.Same(t, st);
    }
}
