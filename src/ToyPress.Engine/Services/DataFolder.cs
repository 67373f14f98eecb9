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
}
