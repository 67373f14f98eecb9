using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Hosting;

/// <summary>The player's sound choice, kept in the settings store: 1 on (also when absent), 0 off.</summary>
public static class SoundSetting
{
    public const string Key = "sound";

    public static bool Read(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(Key)) return true;
        int value = store.GetInt(Key);
        if (value is 0 or 1) return value == 1;
        // Edited by hand or written by something else: sound is the safer guess, and the next choice mends it.
        Diagnostics.Warn($"settings: {Key} = {value} is not 0 (off) or 1 (on); playing with sound");
        return true;
    }

    public static void Write(SettingsStore store, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(Key, on ? 1 : 0);
        store.Save();
    }
}
