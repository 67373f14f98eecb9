namespace ToyPress.Engine.Core;

/// <summary>The one random source of the game, seedable so a level can be replayed exactly.</summary>
public static class GameRandom
{
    private static Random random = new(12345);

    public static int Seed { get; private set; } = 12345;

    public static void SetSeed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float between the two bounds, both included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next float above 1 lets max itself come out.
        double t = Math.Min(random.NextDouble() * (1.0 + 1e-7), 1.0);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
