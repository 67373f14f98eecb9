using ToyPress.Engine.Core;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>One frame of a bar easing toward what it should show, shared by the progress bars.</summary>
internal static class SliderEasing
{
    /// <summary>Closer than this share of the slider's range, the slider snaps onto its target.</summary>
    public const float SnapShare = 0.001f;

    /// <summary>
    /// Moves the slider a frame's share of the way to <paramref name="target"/>; false once it has arrived, which it
    /// has when it shows the nearest value its range allows.
    /// </summary>
    public static bool Toward(Slider slider, float target, float speed)
    {
        float min = MathF.Min(slider.minValue, slider.maxValue);
        float max = MathF.Max(slider.minValue, slider.maxValue);
        float shown = Math.Clamp(target, min, max);
        float value = slider.Value;
        if (MathF.Abs(shown - value) <= SnapShare * (max - min))
        {
            slider.Value = shown;
            return false;
        }
        slider.Value = value + (target - value) * Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        return true;
    }

    /// <summary>Where a share from 0 to 1 lies on the slider's range.</summary>
    public static float At(Slider slider, float share)
    {
        float min = MathF.Min(slider.minValue, slider.maxValue);
        float max = MathF.Max(slider.minValue, slider.maxValue);
        return min + share * (max - min);
    }
}
