using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Meshes;

/// <summary>Collects vertices and triangles for the primitive builders.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int Add(Vector3 position, Vector2 uv)
    {
        positions.Add(position);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle whose corners run clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad whose corners run clockwise seen from its front.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name, ColorRgba? color)
    {
        var mesh = new Mesh(name);
        var colors = color is { } c ? Enumerable.Repeat(c, positions.Count).ToArray() : [];
        mesh.SetData(positions.ToArray(), colors, uvs.ToArray(), indices.ToArray(), []);
        mesh.RecalculateBounds();
        return mesh;
    }
}
