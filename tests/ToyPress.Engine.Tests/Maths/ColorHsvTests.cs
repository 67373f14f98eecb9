/*
 * Checks the conversion between RGB and HSV in both directions, with hue held as a fraction of a
 * full turn. The output of one direction is fed into the other, so a mismatch in the conventions
 * of the two shows up as a colour that does not come back.
 */
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Tests.MathsTests;

public class ColorHsvTests
{
    /// <summary>
    /// In the last row the maximum is 0.8 and the spread 0.6, so s = 0.6 / 0.8 = 0.75 and h = (4 +
    /// (0.2 - 0.4) / 0.6) / 6 = 0.6111.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.8f, 0.6111111f, 0.75f, 0.8f)]
    public void Rgb_to_hsv_and_back(float r, float g, float b, float h, float s, float v)
    {
        ColorHsv.RgbToHsv(new ColorRgba(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);

        var back = ColorHsv.HsvToRgb(hh, ss, vv);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
        Assert.Equal(1f, back.A);
    }

    [Fact]
    public void Values_above_one_are_not_clamped_unless_asked()
    {
        // At hue 0, green and blue are v * (1 - s) = 1.6 * 0.5 = 0.8.
        var bright = ColorHsv.HsvToRgb(0f, 0.5f, 1.6f);
        Assert.Equal(1.6f, bright.R, 5);
        Assert.Equal(0.8f, bright.G, 5);
        Assert.Equal(0.8f, bright.B, 5);

        var clamped = ColorHsv.HsvToRgb(0f, 0.5f, 1.6f, hdr: false);
        Assert.Equal(new ColorRgba(1f, 0.8f, 0.8f), clamped);
    }

    [Fact]
    public void Hue_one_is_red_again()
    {
        var c = ColorHsv.HsvToRgb(1f, 1f, 1f);
        Assert.Equal(new ColorRgba(1, 0, 0), c);
    }
}
