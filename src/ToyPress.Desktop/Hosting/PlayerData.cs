using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Hosting;

/// <summary>The player's settings and analytics in the data folder (--data-dir, TOYPRESS_HOME or the user's config folder).</summary>
public static class PlayerData
{
    public static string Open(string? dataDirOption)
    {
        string folder = DataFolder.Resolve(dataDirOption);
        SettingsStore.Current = new SettingsStore(folder);
        Analytics.Sink = JsonLinesAnalyticsSink.InFolder(folder);
        return folder;
    }
}
