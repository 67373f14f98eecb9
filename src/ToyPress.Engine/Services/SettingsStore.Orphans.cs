using System.Globalization;

namespace ToyPress.Engine.Services;

/// <summary>The temporary files of saves, and removing those a killed save left behind.</summary>
public sealed partial class SettingsStore
{
    private bool orphansRemoved;

    /// <summary>A temporary file of a save: the settings file's name, the saving process's id, a GUID (32 hex digits), ".tmp".</summary>
    internal static string TempName(string settingsPath, int processId) => $"{settingsPath}.{processId}.{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// Removes temporary files that saves killed midway left behind. Called under the lock, which every save holds
    /// while its temporary file exists, so none of them is being written; a file of a process still running is left
    /// to it all the same, and only names of exactly our own pattern are touched.
    /// </summary>
    private void RemoveOrphans()
    {
        string prefix = FileName + ".";
        IEnumerable<string> names;
        try
        {
            names = Directory.EnumerateFiles(Folder!, prefix + "*.tmp").Select(Path.GetFileName).OfType<string>().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var name in names)
        {
            if (OrphanOwner(name, prefix) is not int pid) continue;
            if (pid != Environment.ProcessId && !FileLock.IsGone(pid)) continue;
            string path = Path.Combine(Folder!, name);
            if (RegularFile.IsSpecial(path)) continue;
            TryDelete(path);
        }
    }

    /// <summary>The process id in a name of our temporary files' pattern, or null for any other name.</summary>
    internal static int? OrphanOwner(string name, string prefix)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - 4);
        int dot = middle.IndexOf('.');
        if (dot <= 0) return null;
        var guid = middle[(dot + 1)..];
        if (guid.Length != 32 || !Guid.TryParseExact(guid, "N", out _)) return null;
        return int.TryParse(middle[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }
}
