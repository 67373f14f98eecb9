using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Hosting;

/// <summary>The player's settings and analytics in the data folder (--data-dir, TOYPRESS_HOME or the user's config folder).</summary>
public static class PlayerData
{
    public static string Open(string? dataDirOption)
    {
        string folder = DataFolder.Resolve(dataDirOption);
        // A folder that takes no files is said once; the game plays on, keeping the settings for this run only.
        string? problem = DataFolder.WriteProblem(folder);
        if (problem is not null)
            Diagnostics.Warn(MessageText.OneLine($"data folder {folder} cannot be written ({problem}); playing on without saving"));
        SettingsStore.Current = new SettingsStore(folder, writable: problem is null);
        Analytics.Sink = problem is null ? JsonLinesAnalyticsSink.InFolder(folder) : null;
        return folder;
    }
}
