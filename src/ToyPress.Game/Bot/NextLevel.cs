using System.Runtime.CompilerServices;
using Game;

namespace Bot;

/// <summary>How a bot waits for the level after the one it played: a frame at a time, for at most ten seconds.</summary>
public static class NextLevel
{
    /// <summary>Frames the bot waits for a new level before it calls the run over.</summary>
    public const int MaxWaitFrames = 600;

    /// <summary>
    /// Yields a frame at a time until a level controller other than <paramref name="previous"/> is registered, then puts
    /// it in <paramref name="found"/>; leaves null there when none comes in time.
    /// </summary>
    public static IEnumerable<int> Wait(LevelController? previous, StrongBox<LevelController?> found)
    {
        found.Value = null;
        LevelController? controller;
        int waited = 0;
        while ((controller = LevelController.Instance) is null || controller == previous)
        {
            if (++waited > MaxWaitFrames) yield break;
            yield return 0;
        }
        found.Value = controller;
    }
}
