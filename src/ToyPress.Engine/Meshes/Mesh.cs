using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Meshes;

/// <summary>
/// Vertex positions, optional vertex colours and texture coordinates, and a 32-bit triangle list.
/// The array getters hand out the mesh's own arrays so hot paths can edit in place; call
/// <see cref="MarkChanged"/> afterwards so the host re-uploads. The setters copy.
/// </summary>
public sealed class Mesh
{
    public const int MaxUInt16Vertices = 65536;

    private Vector3[] vertices = [];
    private ColorRgba[] colors = [];
    private Vector2[] uv = [];
    private Vector3[] normals = [];
    private int[] triangles = [];
    private SubMeshRange[] subMeshes = [];
    private Bounds bounds;
    private MeshIndexFormat indexFormat = MeshIndexFormat.UInt32;
    private int maxIndex = -1;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public string Name { get; set; } = "";

    /// <summary>Bumped by every setter, <see cref="RecalculateBounds"/> and <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckVertexCount(value.Length, indexFormat);
            // In-place index edits are not seen here; the host checks indices when it uploads.
            if (maxIndex >= value.Length)
                throw new ArgumentException(
                    $"mesh '{Name}': {value.Length} vertices are too few for triangle index {maxIndex}; set the triangles first or call Clear()",
                    nameof(value));
            if (value.Length != vertices.Length)
            {
                // Other attributes follow the new count so they never point past the vertices.
                if (colors.Length > 0) colors = Resized(colors, value.Length, ColorRgba.White);
                if (uv.Length > 0) uv = Resized(uv, value.Length, Vector2.Zero);
            }
            // New positions make given normals stale; they are computed from the triangles again.
            normals = [];
            vertices = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>Empty when the mesh has no vertex colours; otherwise one per vertex.</summary>
    public ColorRgba[] Colors
    {
        get => colors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != vertices.Length)
                throw new ArgumentException(
                    $"mesh '{Name}': {value.Length} colours for {vertices.Length} vertices", nameof(value));
            colors = (ColorRgba[])value.Clone();
            Version++;
        }
    }

    public bool HasColors => colors.Length > 0 && colors.Length == vertices.Length;

    /// <summary>Texture coordinates; empty or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != vertices.Length)
                throw new ArgumentException(
                    $"mesh '{Name}': {value.Length} texture coordinates for {vertices.Length} vertices", nameof(value));
            uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    public bool HasUv => uv.Length > 0 && uv.Length == vertices.Length;

    /// <summary>
    /// Normals given with the mesh (a model file's); empty or one per vertex. Empty: they are computed from the
    /// triangles when the mesh is drawn. Setting <see cref="Vertices"/> empties them.
    /// </summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != vertices.Length)
                throw new ArgumentException(
                    $"mesh '{Name}': {value.Length} normals for {vertices.Length} vertices", nameof(value));
            normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    public bool HasNormals => normals.Length > 0 && normals.Length == vertices.Length;

    /// <summary>All triangles, three indices each; setting it makes the mesh one sub-mesh.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            maxIndex = CheckIndices(value, 0, value.Length);
            triangles = (int[])value.Clone();
            subMeshes = [];
            Version++;
        }
    }

    public int TriangleCount => triangles.Length / 3;

    public MeshIndexFormat IndexFormat
    {
        get => indexFormat;
        set
        {
            CheckVertexCount(vertices.Length, value);
            indexFormat = value;
        }
    }

    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    public SubMeshRange GetSubMesh(int index)
    {
        if (subMeshes.Length == 0)
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{Name}' has one sub-mesh");
            return new SubMeshRange(0, triangles.Length);
        }
        if ((uint)index >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{Name}' has {subMeshes.Length} sub-meshes");
        return subMeshes[index];
    }

    /// <summary>A copy of one sub-mesh's indices.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var r = GetSubMesh(subMesh);
        return triangles.AsSpan(r.IndexStart, r.IndexCount).ToArray();
    }

    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            Version++;
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            for (int i = 1; i < vertices.Length; i++)
            {
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Tells the host the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Empties every array (the index format stays).</summary>
    public void Clear()
    {
        vertices = [];
        colors = [];
        uv = [];
        normals = [];
        triangles = [];
        maxIndex = -1;
        subMeshes = [];
        bounds = default;
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles, outward under the clockwise-front rule.</summary>
    public Vector3[] CalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        CalculateNormals(normals);
        return normals;
    }

    public void CalculateNormals(Span<Vector3> into)
    {
        if (into.Length < vertices.Length)
            throw new ArgumentException($"need room for {vertices.Length} normals", nameof(into));
        into[..vertices.Length].Clear();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = FaceNormal(vertices[a], vertices[b], vertices[c]);
            into[a] += n;
            into[b] += n;
            into[c] += n;
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            float len = into[i].Length();
            into[i] = len > 1e-20f ? into[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Unnormalised outward normal of a front-facing triangle (clockwise seen from the front in
    /// our left-handed world): twice its area long.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            colors = (ColorRgba[])colors.Clone(),
            uv = (Vector2[])uv.Clone(),
            normals = (Vector3[])normals.Clone(),
            triangles = (int[])triangles.Clone(),
            subMeshes = (SubMeshRange[])subMeshes.Clone(),
            bounds = bounds,
            indexFormat = indexFormat,
            maxIndex = maxIndex,
        };
        return m;
    }

    /// <summary>Replaces all data at once; arrays are taken over, not copied (builders and the combiner).</summary>
    internal void SetData(Vector3[] newVertices, ColorRgba[] newColors, Vector2[] newUv, int[] newTriangles,
        SubMeshRange[] newSubMeshes)
    {
        CheckVertexCount(newVertices.Length, indexFormat);
        vertices = newVertices;
        colors = newColors.Length == newVertices.Length ? newColors : [];
        uv = newUv.Length == newVertices.Length ? newUv : [];
        normals = [];
        maxIndex = CheckIndices(newTriangles, 0, newTriangles.Length);
        triangles = newTriangles;
        subMeshes = newSubMeshes.Length <= 1 ? [] : newSubMeshes;
        Version++;
    }

    internal SubMeshRange[] SubMeshRanges => subMeshes;

    /// <summary>Throws on an index outside the vertices; returns the largest index (-1 for none).</summary>
    private int CheckIndices(int[] indices, int start, int count)
    {
        if (count % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {count} triangle indices is not a multiple of 3");
        int max = -1;
        for (int i = start; i < start + count; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException(
                    $"mesh '{Name}': triangle index {indices[i]} at {i} is outside the {vertices.Length} vertices");
            if (indices[i] > max) max = indices[i];
        }
        return max;
    }

    private void CheckVertexCount(int count, MeshIndexFormat format)
    {
        if (format == MeshIndexFormat.UInt16 && count > MaxUInt16Vertices)
            throw new InvalidOperationException(
                $"mesh '{Name}': {count} vertices need 32-bit indices (16-bit indices address {MaxUInt16Vertices})");
    }

    private static T[] Resized<T>(T[] source, int length, T fill)
    {
        var result = new T[length];
        int keep = Math.Min(length, source.Length);
        Array.Copy(source, result, keep);
        for (int i = keep; i < length; i++) result[i] = fill;
        return result;
    }

    /// <summary>The mesh's name and kind, as the game logs it.</summary>
    public override string ToString() => $"{Name} (Mesh)";
}
