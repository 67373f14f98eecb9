using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Meshes;

/// <summary>
/// Holds the mesh a scene object shows. <see cref="SharedMesh"/> is the asset, possibly used by many
/// holders; the first read of <see cref="Mesh"/> gives this holder its own copy to deform freely.
/// </summary>
public sealed class MeshHolder : Component
{
    [LevelData] private Mesh? sharedMesh;
    private Mesh? ownMesh;

    /// <summary>The asset; assigning a different one drops the own copy.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(sharedMesh, value)) return;
            sharedMesh = value;
            ownMesh = null;
        }
    }

    /// <summary>
    /// This holder's own mesh, copied from the shared one at the first read (an empty mesh when
    /// there is none). Assigning replaces the own mesh; the shared mesh stays the asset.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            ownMesh ??= sharedMesh?.Clone() ?? new Mesh(SceneObject?.Name ?? "");
            return ownMesh;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ownMesh = value;
        }
    }

    /// <summary>True once this holder has a mesh of its own.</summary>
    public bool HasOwnMesh => ownMesh is not null;

    /// <summary>What the host draws: the own copy when there is one, else the shared mesh.</summary>
    public Mesh? DrawnMesh => ownMesh ?? sharedMesh;
}
