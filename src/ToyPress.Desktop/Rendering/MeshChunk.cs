using System.Numerics;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// One piece of a mesh small enough for 16-bit indices, in GPU order: triangles wound
/// counter-clockwise (the engine's clockwise fronts, reversed), normals and byte colours per vertex.
/// </summary>
public sealed class MeshChunk
{
    public MeshChunk(int[]? sourceIndex, int vertexCount, ushort[] indices, bool hasColors, bool hasUv = false)
    {
        TexCoords = hasUv ? new Vector2[vertexCount] : null;
        SourceIndex = sourceIndex;
        Positions = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        Colors = hasColors ? new byte[vertexCount * 4] : null;
        Indices = indices;
    }

    /// <summary>Chunk vertex → vertex of the source mesh; null when the chunk is the whole mesh.</summary>
    public int[]? SourceIndex { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>RGBA bytes, or null when the mesh has no vertex colours.</summary>
    public byte[]? Colors { get; }

    /// <summary>Texture coordinates, or null when the mesh has none.</summary>
    public Vector2[]? TexCoords { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}
