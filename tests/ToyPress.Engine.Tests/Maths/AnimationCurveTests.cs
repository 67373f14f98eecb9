/*
 * Pins how AnimationCurve turns keys into values: Hermite interpolation between neighbouring keys,
 * clamping to the end values beyond them, automatic tangents and sorted key storage. Curves come
 * either from FromPoints, which works out the tangents, or from Keyframe values with the tangents
 * given, and the results are compared with numbers worked out by hand.
 */
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Tests.MathsTests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Two_points_make_a_straight_line_clamped_outside(float time, float expected)
    {
        // The automatic tangents are both 1 here, so the cubic reduces to a straight line.
        var curve = AnimationCurve.FromPoints((0f, 0f), (1f, 1f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Flat_tangents_give_the_smoothstep_shape()
    {
        // At time 0.5 the fraction of the two-second span is s = 0.25, so s² = 0.0625, s³ =
        // 0.015625 and the value is 0.625.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(2, 4, 0, 0));
        // Hermite with zero slopes: 3s² - 2s³ scaled by the value span.
        Assert.Equal(4f * (3 * 0.0625f - 2 * 0.015625f), curve.Evaluate(0.5f), 5);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Tangents_set_the_slope_at_the_keys()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        // The curve here is 3s - 3s² + s³, so a step of 0.001 measures about 2.997, which rounds
        // to 3 at one decimal.
        float h = 1e-3f;
        Assert.Equal(3f, (curve.Evaluate(h) - curve.Evaluate(0)) / h, 1);
    }

    [Fact]
    public void Auto_tangents_use_both_neighbours_inside_and_one_at_the_ends()
    {
        // The inner key's slope runs from neighbour to neighbour, (2 - 0) / (3 - 0) = 2/3, not the
        // average of the segment slopes 2 and 0.
        var curve = AnimationCurve.FromPoints((0f, 0f), (1f, 2f), (3f, 2f));
        Assert.Equal(2f, curve.Keys[0].OutTangent, 5);
        Assert.Equal(2f / 3f, curve.Keys[1].InTangent, 5);
        Assert.Equal(2f / 3f, curve.Keys[1].OutTangent, 5);
        Assert.Equal(0f, curve.Keys[2].InTangent, 5);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(2f, curve.Evaluate(5f), 5);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_added_keys_keep_the_order()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(0f, curve.Keys[0].Time);
        curve.AddKey(0.5f, 5f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-5f));
    }
}
