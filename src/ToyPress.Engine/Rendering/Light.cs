using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>A light of the level; it shines along its transform's forward axis (+Z).</summary>
public sealed class Light : Component
{
    // Not "type": level files use that key for the component's own type.
    [LevelData] public LightType lightType = LightType.Directional;
    [LevelData] public ColorRgba color = ColorRgba.White;
    [LevelData, LevelRange(0, 100)] public float intensity = 1f;
    /// <summary>Spot lights reach this far (world units).</summary>
    [LevelData, LevelRange(0, LevelRangeAttribute.World)] public float range = 10f;
    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    [LevelData, LevelRange(0, 180)] public float spotAngle = 30f;

    public LightType Type { get => lightType; set => lightType = value; }

    public ColorRgba Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    public float Range { get => range; set => range = value; }

    public float SpotAngle { get => spotAngle; set => spotAngle = value; }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// How strongly this light reaches a world point, 0..intensity: full for directional lights;
    /// for spot lights, zero outside the cone and beyond range, with a soft edge and distance fade.
    /// </summary>
    public float Attenuation(Vector3 point)
    {
        if (lightType == LightType.Directional) return intensity;
        var toPoint = point - Transform.Position;
        float distance = toPoint.Length();
        if (distance >= range || range <= 0) return 0;
        if (distance < 1e-6f) return intensity;
        float cos = Vector3.Dot(toPoint / distance, Direction);
        float outer = MathF.Cos(spotAngle * 0.5f * Euler.Deg2Rad);
        float inner = MathF.Cos(spotAngle * 0.4f * Euler.Deg2Rad);
        if (cos <= outer) return 0;
        float edge = inner > outer ? Math.Clamp((cos - outer) / (inner - outer), 0, 1) : 1;
        float fade = 1 - distance / range;
        return intensity * edge * fade * fade;
    }
}
