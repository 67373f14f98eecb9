namespace ToyPress.Desktop.Window;

/// <summary>The drawn frame read back from the GPU: RGBA bytes, top row first.</summary>
public sealed class ScreenPixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}×{Height}");
            int i = 4 * (y * Width + x);
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Mean colour of a rectangle of pixels (clipped to the frame).</summary>
    public (float R, float G, float B) Average(int x, int y, int w, int h)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int py = y0; py < y1; py++)
        for (int px = x0; px < x1; px++)
        {
            var c = this[px, py];
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }
}
