using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace UI.Tutorial;

/// <summary>
/// Which verbs the player has performed on this device, kept in the settings store as a set of bits, one per
/// control type, so that a verb first met after the tutorial is over still gets its hint.
/// </summary>
public static class TaughtVerbs
{
    public const string DefaultKey = "tutorialVerbs";

    /// <summary>Every verb taught.</summary>
    public static readonly int All = Bit(ControlType.DragAndTap) | Bit(ControlType.DragAndRelease) | Bit(ControlType.DragAndWait);

    public static int Bit(ControlType verb) => 1 << (int)verb;

    public static bool Has(int taught, ControlType verb) => (taught & Bit(verb)) != 0;

    /// <summary>The stored set; a value that is no set of verbs is dropped, with a warning, and reads as none taught.</summary>
    public static int Read(SettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key)) return 0;
        int v = store.GetInt(key);
        if (v >= 0 && (v & ~All) == 0) return v;
        // Written by another version or by hand: teaching a verb again costs the player a hint, nothing more.
        Diagnostics.Warn($"settings: {key} = {v} is not a set of taught verbs (0 to {All}); reading it as none taught");
        store.DeleteKey(key);
        return 0;
    }

    /// <summary>Adds a performed verb to the set and saves at once; returns the new set.</summary>
    public static int Add(SettingsStore store, string key, int taught, ControlType verb)
    {
        ArgumentNullException.ThrowIfNull(store);
        if ((int)verb < 0 || (int)verb > (int)ControlType.DragAndWait || Has(taught, verb)) return taught;
        taught |= Bit(verb);
        store.SetInt(key, taught);
        store.Save();
        return taught;
    }
}
