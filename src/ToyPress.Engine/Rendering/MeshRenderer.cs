using System.Numerics;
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

    /// <summary>
    /// A world-space transform the host applies after the object's own (identity by default): how a tool
    /// squashes when touched or glides home. Drawing only: physics, rays and the game's rules never see it.
    /// </summary>
    public Matrix4x4 DrawTransform { get; set; } = Matrix4x4.Identity;

    /// <summary>0..1, how far the surface is lit up towards white (a touched tool). Drawing only.</summary>
    public float Glow { get; set; }

    /// <summary>What the host draws with: the own copy when there is one, else the shared material.</summary>
    public Material? DrawnMaterial => ownMaterial ?? sharedMaterial;
}
