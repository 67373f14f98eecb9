using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.UI;

namespace Bot;

// The hand: where it lands, how fast it moves, how long it holds and waits.
public sealed partial class SloppyBot
{
    /// <summary>A hand's scatter around where it looks, fresh for every aim.</summary>
    private Vector2 Scatter()
    {
        float sigma = AimSigma * SloppySight.PixelScale;
        // Box-Muller: two uniform draws give two independent normal ones.
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        double r = Math.Sqrt(-2.0 * Math.Log(u1));
        return new Vector2((float)(r * Math.Cos(2 * Math.PI * u2)), (float)(r * Math.Sin(2 * Math.PI * u2))) * sigma;
    }

    private float Between(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

    /// <summary>How long a reach of this length takes: a few hundred pixels a second, never a blink.</summary>
    private float ReachTime(float pixels)
    {
        float speed = Between(320f, 560f) * SloppySight.PixelScale;
        return MathF.Max(0.18f, pixels / speed);
    }

    // Starts slow, is quickest halfway and settles in: the smooth profile of a reaching hand.
    private static float Eased(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t * (10f + t * (-15f + 6f * t));
    }

    private IEnumerable<int> Pause(float lo, float hi)
    {
        float until = Time.TimeSinceStart + Between(lo, hi);
        while (Time.TimeSinceStart < until) yield return 0;
    }

    // Until the tool is seen standing still (a tool sliding in or acting would move from under the finger), at most five seconds.
    private static IEnumerable<int> WaitStill(DragObject tool)
    {
        Vector2? last = null;
        int still = 0;
        for (int i = 0; i < 300; i++)
        {
            var seen = SloppySight.ToolCentre(tool);
            if (seen is null) yield break;
            still = last is { } l && Vector2.Distance(l, seen.Value) < 0.5f ? still + 1 : 0;
            last = seen;
            if (still >= 6) yield break;
            yield return 0;
        }
    }

    /// <summary>Lands on a point: the finger comes down there in this frame.</summary>
    private void Land(Vector2 at)
    {
        position = Clamp(at);
        down = true;
    }

    private void Lift() => down = false;

    /// <summary>
    /// Moves the finger (down or not) to a point along the eased profile. With <paramref name="stopAt"/> below 1
    /// it stops once that share of the way is done (a hand that lets go early).
    /// </summary>
    private IEnumerable<int> Reach(Vector2 to, float stopAt = 1f)
    {
        var from = position;
        float duration = ReachTime(Vector2.Distance(from, to));
        float start = Time.TimeSinceStart;
        while (true)
        {
            yield return 0;
            float share = Eased((Time.TimeSinceStart - start) / duration);
            position = Clamp(Vector2.Lerp(from, to, share));
            if (share >= stopAt || share >= 1f) yield break;
        }
    }

    /// <summary>A short press where it looks (with its scatter), held 60–250 ms.</summary>
    private IEnumerable<int> TapAt(Vector2 look)
    {
        // The hand comes over from where it was, up in the air.
        Lift();
        foreach (int step in Reach(look + Scatter())) yield return step;
        Land(position);
        float until = Time.TimeSinceStart + Between(0.06f, 0.25f);
        do yield return 0; while (Time.TimeSinceStart < until);
        Lift();
        yield return 0;
    }

    private IEnumerable<int> TapButton(Button? button)
    {
        // A button still growing into place is waited for, as one waits for it to show.
        for (int i = 0; i < 300 && BotView.ButtonPoint(button) is null; i++) yield return 0;
        if (BotView.ButtonPoint(button) is { } at)
            foreach (int step in TapAt(at)) yield return step;
    }

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 1, Math.Max(1, Screen.Width - 1)), Math.Clamp(p.Y, 1, Math.Max(1, Screen.Height - 1)));
}
