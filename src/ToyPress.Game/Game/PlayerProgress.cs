using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace Game;

/// <summary>
/// Which toy the player completed last, kept in the settings store, so the next start of the game
/// opens the toy after it.
/// </summary>
public static class PlayerProgress
{
    public const string LastCompletedKey = "lastCompletedLevel";

    /// <summary>Stores a completed level of the build order (levels outside it, index -1, are not kept).</summary>
    public static void Completed(int buildIndex)
    {
        if (buildIndex < 0) return;
        var store = SettingsStore.Current;
        if (store.HasKey(LastCompletedKey) && store.GetInt(LastCompletedKey) == buildIndex) return;
        store.SetInt(LastCompletedKey, buildIndex);
        store.Save();
    }

    /// <summary>The level to open at start: the one after the last completed, wrapping as Next does; 0 when none is kept.</summary>
    public static int StartLevel(int levelCount)
    {
        if (levelCount <= 0) return 0;
        var store = SettingsStore.Current;
        if (!store.HasKey(LastCompletedKey)) return 0;
        int last = store.GetInt(LastCompletedKey);
        if (last < 0 || last >= levelCount)
        {
            // A stored index from a longer build order, or edited by hand: start at the first toy.
            Diagnostics.Warn($"settings: {LastCompletedKey} = {last} is not a level (0 to {levelCount - 1}); starting at level 0");
            return 0;
        }
        return (last + 1) % levelCount;
    }
}
