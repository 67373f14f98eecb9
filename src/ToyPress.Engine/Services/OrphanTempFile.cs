namespace ToyPress.Engine.Services;

/// <summary>
/// The temporary files of the game's whole-file writes (<c>NAME.PID.GUID.tmp</c>), for the folders the game keeps
/// besides its settings: whether one was left behind by a write whose process is gone.
/// </summary>
public static class OrphanTempFile
{
    /// <summary>
    /// True for a name of exactly that pattern after <paramref name="prefix"/> (the final file's name and a dot) whose
    /// process no longer runs; our own files and those of running processes may be writes under way.
    /// </summary>
    public static bool IsLeftBehind(string name, string prefix)
        => SettingsStore.OrphanOwner(name, prefix) is int pid && FileLock.IsGone(pid);
}
