using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>A bar that shows a value between a minimum and a maximum, filled from the left.</summary>
public sealed class Slider : Component
{
    [LevelData] public float minValue;
    [LevelData] public float maxValue = 1f;
    [LevelData] public float value;
    [LevelData] public ColorRgba fillColor = new(0.3f, 0.8f, 0.4f, 1f);
    [LevelData] public ColorRgba backgroundColor = new(1f, 1f, 1f, 0.5f);
    [LevelData] public bool showValue;

    /// <summary>The value, kept within the range when written.</summary>
    public float Value
    {
        get => value;
        set
        {
            float lo = MathF.Min(minValue, maxValue);
            float hi = MathF.Max(minValue, maxValue);
            this.value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        }
    }

    /// <summary>How full the bar is, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = maxValue - minValue;
            return span == 0 ? 0f : Math.Clamp((value - minValue) / span, 0f, 1f);
        }
    }
}
