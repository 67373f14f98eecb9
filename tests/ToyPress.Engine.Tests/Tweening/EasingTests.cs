/*
 * Checks Easing.Evaluate over the values of the Ease enum. Every curve must meet 0 and 1 exactly
 * at its ends, a table pins known points in between, and the back and elastic curves must leave
 * the 0 to 1 range on the way.
 */
using ToyPress.Engine.Tweening;

namespace ToyPress.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Default has the same value as OutQuad, so GetValues returns it twice; Distinct drops the
    /// repeated case.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Distinct().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        // Compared without tolerance, so rounding at the ends isn't allowed. Times outside 0 to 1
        // are clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)] // 1 - cos(pi/4)
    [InlineData(Ease.InSine, 0.25f, 0.076120466f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.087697506f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // Five decimals allow for float rounding. For example, InExpo at 0.5 is 2^-5 = 0.03125,
        // and InBounce mirrors OutBounce: 1 - 0.765625 = 0.234375.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void The_default_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Ease.Default);
    }

    [Fact]
    public void Back_and_elastic_overshoot()
    {
        // Only the time may be clamped, never the result, or the overshoot would be cut off.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
