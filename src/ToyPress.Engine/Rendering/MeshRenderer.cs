using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// Draws the scene object's mesh holder with a material. <see cref="SharedMaterial"/> is the asset
/// (what counting by material compares, by reference); the first read of <see cref="Material"/>
/// gives this renderer its own copy, so colouring one object leaves the others alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    [LevelData] private Material? sharedMaterial;
    private Material? ownMaterial;

    /// <summary>The asset; assigning a different one drops the own copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (ReferenceEquals(sharedMaterial, value)) return;
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>
    /// This renderer's own material, copied from the shared one at the first read (a plain white
    /// material when there is none). Assigning replaces the own material; the shared one stays.
    /// </summary>
    public Material Material
    {
        get
        {
            ownMaterial ??= sharedMaterial?.Clone() ?? new Material { Name = SceneObject?.Name ?? "" };
            return ownMaterial;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ownMaterial = value;
        }
    }

    public bool HasOwnMaterial => ownMaterial is not null;

    /// <summary>What the host draws with: the own copy when there is one, else the shared material.</summary>
    public Material? DrawnMaterial => ownMaterial ?? sharedMaterial;
}
