using System.Numerics;
using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// One grain as the GPU reads it: its centre and radius in world space and its colour in four bytes.
/// 20 bytes instead of a 64-byte matrix; the square facing the eye is built in the vertex shader.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GrainInstance
{
    public const int Size = 20;

    public Vector3 Centre;
    public float Radius;

    /// <summary>Red in the lowest byte, then green, blue, and 255 (as the shader reads four normalised bytes).</summary>
    public uint Color;

    public GrainInstance(Vector3 centre, float radius, Vector3 tint)
    {
        Centre = centre;
        Radius = radius;
        Color = PackColor(tint);
    }

    /// <summary>A 0..1 colour in bytes, rounded as a byte colour of a single draw is.</summary>
    public static uint PackColor(Vector3 tint)
        => MeshChunker.ToByte(tint.X) | (uint)MeshChunker.ToByte(tint.Y) << 8 | (uint)MeshChunker.ToByte(tint.Z) << 16 | 0xFF000000u;
}
