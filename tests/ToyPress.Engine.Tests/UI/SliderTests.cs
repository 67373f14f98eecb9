/*
 * Checks that a slider clamps its value to its range and derives the fill fraction from it.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The fill is the value's share of the range: 15 in 10 to 20 gives 0.5. An empty range, 1 to
    /// 1, must give 0 and not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f, 1f)]
    [InlineData(0f, 1f, -2f, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    [InlineData(1f, 1f, 3f, 1f, 0f)]
    public void The_value_stays_in_range_and_the_fill_follows(float min, float max, float write, float read, float fill)
    {
        var s = new Scene().CreateObject("slider").AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.Value = write;
        Assert.Equal(read, s.Value);
        Assert.Equal(fill, s.NormalizedValue, 5);
    }
}
