/*
 * Holds a colour as an immutable value with component-wise arithmetic in which alpha is treated
 * like the other channels. Results are not limited to 0..1: Lerp clamps only its blend factor, so
 * sums and products can go above 1.
 */
using System.Globalization;

namespace ToyPress.Engine.Maths;

/// <summary>An RGBA colour of four floats, nominally 0..1 (HSV conversion may leave that range).</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0, 1);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Red = new(1, 0, 0, 1);
    public static readonly ColorRgba Green = new(0, 1, 0, 1);
    public static readonly ColorRgba Blue = new(0, 0, 1, 1);
    public static readonly ColorRgba Yellow = new(1, 0.92f, 0.016f, 1);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// With t outside 0..1 this extrapolates: from 0.2 to 0.6 at t = 1.5 a channel becomes 0.8.
    /// </summary>
    public static ColorRgba LerpUnclamped(ColorRgba a, ColorRgba b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so White * 0.5f is a half-transparent grey.
    /// </summary>
    public static ColorRgba operator *(ColorRgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static ColorRgba operator +(ColorRgba a, ColorRgba b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
