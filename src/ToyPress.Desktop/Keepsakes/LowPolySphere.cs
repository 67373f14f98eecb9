using System.Numerics;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>Unit spheres of few vertices for the grains of a keepsake (smooth normals: each vertex is its own normal).</summary>
public sealed class LowPolySphere
{
    private LowPolySphere(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }

    /// <summary>Clockwise seen from outside, as the engine's meshes are.</summary>
    public int[] Triangles { get; }

    public static LowPolySphere Octahedron { get; } = new(
        [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ],
        Orient([0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5],
            [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ]));

    public static LowPolySphere Icosahedron { get; } = MakeIcosahedron();

    private static LowPolySphere MakeIcosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return new LowPolySphere(v, Orient(f, v));
    }

    // Whatever order the table lists them in, every face ends clockwise from outside (the engine's winding).
    private static int[] Orient(int[] f, Vector3[] v)
    {
        for (int i = 0; i < f.Length; i += 3)
        {
            var n = Vector3.Cross(v[f[i + 1]] - v[f[i]], v[f[i + 2]] - v[f[i]]);
            if (Vector3.Dot(n, v[f[i]] + v[f[i + 1]] + v[f[i + 2]]) < 0) (f[i + 1], f[i + 2]) = (f[i + 2], f[i + 1]);
        }
        return f;
    }
}
