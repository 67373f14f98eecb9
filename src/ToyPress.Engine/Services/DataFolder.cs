namespace ToyPress.Engine.Services;

/// <summary>Where the player's data (settings, analytics) lives.</summary>
public static class DataFolder
{
    public const string HomeVariable = "TOYPRESS_HOME";

    /// <summary>
    /// The command-line folder if given, else $TOYPRESS_HOME, else $XDG_CONFIG_HOME/toypress, else the
    /// platform's configuration folder (~/.config/toypress on Linux). The folder is not created here.
    /// </summary>
    public static string Resolve(string? dataDirOption)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        var home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return Path.GetFullPath(home);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "toypress");
        return Path.Combine(PlatformConfigFolder(), "toypress");
    }

    private static string PlatformConfigFolder()
    {
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (OperatingSystem.IsMacOS()) return Path.Combine(user, "Library", "Application Support");
        return Path.Combine(user, ".config");
    }

    /// <summary>
    /// Why no file can be written in the folder (made when missing, as the first report would make it), or null when
    /// one can: a file is made there and removed at once, so a read-only folder is known before any save waits on it.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        try
        {
            Directory.CreateDirectory(folder);
            // Named as a save's temporary file, so one a kill leaves here is removed as theirs are.
            string probe = SettingsStore.TempName(Path.Combine(folder, SettingsStore.FileName), Environment.ProcessId);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
