/*
 * Maps a tween's linear progress to a curved one through pure arithmetic, with no state kept
 * between calls. Evaluate settles both ends first, then picks one formula by ease; the bounce
 * curves share OutBounce, which InBounce runs backwards and upside down. Back and elastic curves
 * leave the 0..1 range on the way, so callers must accept values below 0 or above 1.
 */
namespace ToyPress.Engine.Tweening;

/// <summary>The easing functions: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 exactly).</summary>
public static class Easing
{
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so InBack ends at C3 - C1 = 1.
    /// </summary>
    private const float C3 = C1 + 1f;
    /// <summary>
    /// Makes one elastic swing last 0.3 of the progress; at t = 0 the sine in OutElastic is
    /// sin(-π/2) = -1, which cancels the + 1.
    /// </summary>
    private const float C4 = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned outright because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001. NaN counts as not started.
        if (float.IsNaN(t) || t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InQuart => Sq(t * t),
            Ease.OutQuart => 1f - Sq(Sq(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => C3 * t * t * t - C1 * t * t,
            Ease.OutBack => 1f + C3 * Cube(t - 1f) + C1 * Sq(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Sq(2f * t) * ((C2 + 1f) * 2f * t - C2) / 2f
                : (Sq(2f * t - 2f) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing"),
        };
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // Equals d1 squared, so each arc peaks at exactly 1 where it meets the next.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1)
        {
            // Shifts t to the arc's lowest point: t = 0.5 becomes about -0.045, giving 0.0156 +
            // 0.75 = 0.7656.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
