using System.Numerics;

namespace ToyPress.Desktop.Tests;

/// <summary>A box in the engine's convention (left-handed, fronts clockwise seen from outside), built here so GPU tests need nothing else.</summary>
internal static class TestBox
{
    public static (Vector3[] Vertices, int[] Triangles) Make(Vector3 size)
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(v, -n);
            var c = n * h;
            int s = verts.Count;
            verts.Add(c + (-u - v) * h);
            verts.Add(c + (-u + v) * h);
            verts.Add(c + (u + v) * h);
            verts.Add(c + (u - v) * h);
            tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        return (verts.ToArray(), tris.ToArray());
    }
}
