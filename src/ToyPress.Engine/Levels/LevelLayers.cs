/*
 * Holds the layer names and ignored pairs last passed to Apply in static state; both are empty
 * before the first call.
 */
namespace ToyPress.Engine.Levels;

/// <summary>Hands a level's layer names and ignored pairs to physics.</summary>
internal static class LevelLayers
{
    public static IReadOnlyDictionary<string, int> Names { get; private set; } = new Dictionary<string, int>();

    public static IReadOnlyList<(int, int)> IgnoredPairs { get; private set; } = System.Array.Empty<(int, int)>();

    /// <summary>
    /// Stores the given collections themselves, without copying them.
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, int> names, IReadOnlyList<(int, int)> ignoredPairs)
    {
        Names = names;
        IgnoredPairs = ignoredPairs;
    }
}
