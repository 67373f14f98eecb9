using System.Collections.Concurrent;

namespace ToyPress.Engine.Core;

/// <summary>What a routine yields: <see cref="Seconds"/> or <see cref="Frame"/> (null waits one frame too).</summary>
public static class Wait
{
    // A wait is a plain duration, so one per duration serves every routine: a routine that waits a
    // tenth of a second ten times a second would otherwise leave garbage in every pass.
    private const int MaxKept = 256;
    private static readonly ConcurrentDictionary<float, WaitSeconds> kept = new();

    public static readonly object Frame = new WaitFrame();

    public static WaitSeconds Seconds(float seconds)
    {
        if (kept.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        // Durations computed on the fly could be endless; only the first few are kept.
        if (kept.Count < MaxKept && !float.IsNaN(seconds)) kept.TryAdd(seconds, wait);
        return wait;
    }

    private sealed class WaitFrame
    {
        public override string ToString() => "Wait.Frame";
    }
}
