using Raylib_cs;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Rendering;

public static class Colors
{
    /// <summary>Float colour to bytes (clamped); raylib's int constructor would read 1 as 1/255.</summary>
    public static Color ToColor(ColorRgba c)
        => new(MeshChunker.ToByte(c.R), MeshChunker.ToByte(c.G), MeshChunker.ToByte(c.B), MeshChunker.ToByte(c.A));
}
