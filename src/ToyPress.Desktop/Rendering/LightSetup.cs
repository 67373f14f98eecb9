using System.Numerics;

namespace ToyPress.Desktop.Rendering;

/// <summary>The lights of one frame as the shaders take them: colours already multiplied by intensity.</summary>
public sealed class LightSetup
{
    public Vector3 Ambient { get; set; } = new(0.35f, 0.35f, 0.38f);

    public List<(Vector3 Direction, Vector3 Color)> Directional { get; } = new();

    public List<(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosOuter, float CosInner)> Spots { get; } = new();

    public void Clear()
    {
        Directional.Clear();
        Spots.Clear();
    }
}
