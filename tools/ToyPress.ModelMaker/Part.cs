using System.Numerics;

namespace ToyPress.ModelMaker;

/// <summary>One mesh of a model while it is made, in the engine's space (left-handed, clockwise fronts).</summary>
public sealed class Part(string name)
{
    public string Name { get; } = name;

    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<int> Triangles { get; } = new();

    /// <summary>Adds an engine mesh moved by an offset, with its smooth normals.</summary>
    public Part Add(ToyPress.Engine.Meshes.Mesh mesh, Vector3 offset = default)
    {
        int at = Positions.Count;
        var normals = mesh.CalculateNormals();
        foreach (var v in mesh.Vertices) Positions.Add(v + offset);
        Normals.AddRange(normals);
        foreach (var t in mesh.Triangles) Triangles.Add(at + t);
        return this;
    }

    /// <summary>A box with flat faces, from its two corners.</summary>
    public Part Box(Vector3 min, Vector3 max)
        => Add(ToyPress.Engine.Meshes.Primitives.Box(max - min), (min + max) / 2);
}
