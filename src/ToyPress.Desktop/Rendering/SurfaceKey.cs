using System.Numerics;
using System.Runtime.CompilerServices;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using EngineMaterial = ToyPress.Engine.Rendering.Material;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// What decides whether opaque renderers can share one instanced call: the mesh and every switch of
/// the surface except the main colour, which each instance carries itself. Meshes and textures are
/// compared by reference; highlights count only on lit surfaces; settings that the mesh cannot show (a texture without UVs, vertex colours
/// of a mesh without any) are left out so they do not split groups.
/// </summary>
public readonly struct SurfaceKey : IEquatable<SurfaceKey>
{
    public SurfaceKey(Mesh mesh, EngineMaterial material)
    {
        Mesh = mesh;
        Lit = material.Lit;
        VertexColors = material.UseVertexColors && mesh.HasColors;
        Texture = mesh.HasUv ? material.MainTexture : null;
        TextureOffset = Texture is null ? Vector2.Zero : material.MainTextureOffset;
        TextureScale = Texture is null ? Vector2.One : material.MainTextureScale;
        Shininess = Lit ? material.Shininess : 0;
        Specular = Lit ? material.Specular : 0;
        Grain = Lit ? material.Grain : 0;
        Ripple = Lit ? material.Ripple : 0;
    }

    public Mesh Mesh { get; }

    public bool Lit { get; }

    public bool VertexColors { get; }

    public Texture? Texture { get; }

    public Vector2 TextureOffset { get; }

    public Vector2 TextureScale { get; }

    public float Shininess { get; }

    public float Specular { get; }

    public float Grain { get; }

    public float Ripple { get; }

    public bool Equals(SurfaceKey other)
        => ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Texture, other.Texture) && Lit == other.Lit
           && VertexColors == other.VertexColors && TextureOffset == other.TextureOffset && TextureScale == other.TextureScale
           && Shininess == other.Shininess && Specular == other.Specular
           && Grain == other.Grain && Ripple == other.Ripple;

    public override bool Equals(object? obj) => obj is SurfaceKey other && Equals(other);

    public override int GetHashCode()
        => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture),
            Lit, VertexColors, TextureOffset, TextureScale, Shininess);
}
