namespace ToyPress.Engine.Maths;

/// <summary>Conversion between RGB and hue/saturation/value, all in 0..1.</summary>
public static class ColorHsv
{
    /// <summary>Hue, saturation and value of a colour; alpha is ignored. Grey gives hue 0.</summary>
    public static void RgbToHsv(ColorRgba c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        s = max > 0 ? delta / max : 0;
        if (delta <= 0)
        {
            h = 0;
            return;
        }
        float sector;
        if (max == c.R) sector = (c.G - c.B) / delta;
        else if (max == c.G) sector = 2 + (c.B - c.R) / delta;
        else sector = 4 + (c.R - c.G) / delta;
        h = sector / 6f;
        if (h < 0) h += 1;
    }

    /// <summary>
    /// The colour of a hue, saturation and value, alpha 1. Values are not clamped, so a value above 1
    /// gives components above 1; with <paramref name="hdr"/> false the result is clamped to 0..1.
    /// The hue wraps around (1 is red again).
    /// </summary>
    public static ColorRgba HsvToRgb(float h, float s, float v, bool hdr = true)
    {
        float r, g, b;
        if (s == 0)
        {
            r = g = b = v;
        }
        else
        {
            float h6 = (h - MathF.Floor(h)) * 6f;
            int sector = (int)MathF.Floor(h6);
            float f = h6 - sector;
            float p = v * (1 - s);
            float q = v * (1 - s * f);
            float t = v * (1 - s * (1 - f));
            switch (sector % 6)
            {
                case 0: r = v; g = t; b = p; break;
                case 1: r = q; g = v; b = p; break;
                case 2: r = p; g = v; b = t; break;
                case 3: r = p; g = q; b = v; break;
                case 4: r = t; g = p; b = v; break;
                default: r = v; g = p; b = q; break;
            }
        }
        if (!hdr)
        {
            r = Math.Clamp(r, 0f, 1f);
            g = Math.Clamp(g, 0f, 1f);
            b = Math.Clamp(b, 0f, 1f);
        }
        return new ColorRgba(r, g, b, 1f);
    }
}
