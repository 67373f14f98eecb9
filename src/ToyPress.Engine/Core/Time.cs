namespace ToyPress.Engine.Core;

/// <summary>Frame timing of the running scene.</summary>
public static class Time
{
    public const float MaxDeltaTime = 0.1f;
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>This frame's time step, clamped to at most <see cref="MaxDeltaTime"/>.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds since the scene started, the sum of all clamped frame steps.</summary>
    public static float TimeSinceStart => (float)Elapsed;

    internal static double Elapsed { get; set; }

    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0;
        Elapsed = 0;
        FrameCount = 0;
    }
}
