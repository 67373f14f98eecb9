using System.Numerics;

namespace ToyPress.Desktop.Rendering;

/// <summary>The lights of one frame as the shaders take them: colours already multiplied by intensity.</summary>
public sealed class LightSetup
{
    /// <summary>Ambient light from above and from below; a surface gets a mix by how far its normal points up.</summary>
    public Vector3 Sky { get; set; } = new(0.5f, 0.52f, 0.58f);

    public Vector3 Ground { get; set; } = new(0.36f, 0.32f, 0.3f);

    /// <summary>One ambient colour for shaders that take no sky and ground: halfway between them; setting it sets both.</summary>
    public Vector3 Ambient
    {
        get => (Sky + Ground) * 0.5f;
        set
        {
            Sky = value;
            Ground = value;
        }
    }

    /// <summary>A soft light without highlights or shadow, travelling this way (opposite the key light).</summary>
    public Vector3 FillDirection { get; set; } = -Vector3.UnitY;

    public Vector3 FillColor { get; set; }

    /// <summary>Where the camera is: highlights depend on it.</summary>
    public Vector3 ViewPosition { get; set; }

    /// <summary>Seconds of play, wrapped: what rippling surfaces move by.</summary>
    public float Time { get; set; }

    public List<(Vector3 Direction, Vector3 Color)> Directional { get; } = new();

    public List<(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosOuter, float CosInner)> Spots { get; } = new();

    /// <summary>The key light's shadow map, when there is one this frame.</summary>
    public ShadowMap? Shadow { get; set; }

    public void Clear()
    {
        Directional.Clear();
        Spots.Clear();
        Shadow = null;
    }
}
