using System.Numerics;

namespace ToyPress.Engine.Meshes;

/// <summary>One piece to combine: a mesh and its placement (row-vector) matrix.</summary>
public struct CombineInstance
{
    private Matrix4x4? transform;

    public CombineInstance(Mesh? mesh, Matrix4x4 transform)
    {
        Mesh = mesh;
        this.transform = transform;
    }

    public Mesh? Mesh { get; set; }

    /// <summary>The placement; an entry that was never given one is placed as it is.</summary>
    public Matrix4x4 Transform
    {
        readonly get => transform ?? Matrix4x4.Identity;
        set => transform = value;
    }
}
