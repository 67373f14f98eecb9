using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour (the colour property "_Color"), further named colours, an
/// optional repeating texture with an offset and scale, lit or unlit, vertex colours on or off.
/// Materials are assets compared by reference; <see cref="Clone"/> makes an independent copy.
/// </summary>
public sealed class Material
{
    public const string MainColorProperty = "_Color";

    private Dictionary<string, ColorRgba>? colors;

    public Material() { }

    public Material(string name, ColorRgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; } = "";

    public ColorRgba Color { get; set; } = ColorRgba.White;

    public Texture? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Shaded by the level's lights; unlit surfaces show their colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Multiplies the main colour by the mesh's vertex colours (when the mesh has them).</summary>
    public bool UseVertexColors { get; set; } = true;

    public const float DefaultShininess = 24f, DefaultSpecular = 0.25f, MaxShininess = 512f;

    /// <summary>How tight the highlights are: about 8 for wood or sand, 24 for plastic, 80 and more for glossy liquids.</summary>
    public float Shininess { get; set; } = DefaultShininess;

    /// <summary>How bright the highlights are, 0 (matte) to 1.</summary>
    public float Specular { get; set; } = DefaultSpecular;

    /// <summary>Fine speckle in the surface's colour and light, 0 (smooth) to 1: sand, sugar, crumbs.</summary>
    public float Grain { get; set; }

    /// <summary>A slow shimmer of the surface's light, 0 (still) to 1: a liquid's gloss that never sits still.</summary>
    public float Ripple { get; set; }

    public bool HasColor(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        return property == MainColorProperty || (colors?.ContainsKey(property) ?? false);
    }

    /// <summary>A named colour; "_Color" is the main colour; an unknown name reads as clear black.</summary>
    public ColorRgba GetColor(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == MainColorProperty) return Color;
        return colors is not null && colors.TryGetValue(property, out var c) ? c : ColorRgba.Clear;
    }

    public void SetColor(string property, ColorRgba value)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == MainColorProperty)
        {
            Color = value;
            return;
        }
        (colors ??= new Dictionary<string, ColorRgba>(StringComparer.Ordinal))[property] = value;
    }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        if (colors is not null) m.colors = new Dictionary<string, ColorRgba>(colors, StringComparer.Ordinal);
        return m;
    }

    public override string ToString() => $"{Name} (Material)";
}
