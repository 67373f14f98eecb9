using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Bench;

/// <summary>
/// The player's stored settings copied into a fresh temporary folder, removed afterwards: a benchmark plays each pass
/// on one of its own, so every pass starts from the same stored progress and none writes the player's folder.
/// </summary>
public sealed class DataFolderCopy : IDisposable
{
    private DataFolderCopy(string path) => Path = path;

    /// <summary>The temporary folder.</summary>
    public string Path { get; }

    /// <summary>A fresh copy of <paramref name="source"/>'s settings (none when it has none); the source is only read.</summary>
    public static DataFolderCopy Of(string source)
    {
        var copy = new DataFolderCopy(Directory.CreateTempSubdirectory("toypress-bench-").FullName);
        string settings = System.IO.Path.Combine(source, SettingsStore.FileName);
        try
        {
            byte[] bytes = RegularFile.ReadAllBytes(settings, SettingsStore.MaxFileBytes);
            File.WriteAllBytes(System.IO.Path.Combine(copy.Path, SettingsStore.FileName), bytes);
        }
        catch (FileReadException e) when (e.NotFound)
        {
            // A new player's folder: the passes start as a new player does.
        }
        catch (FileReadException e)
        {
            Diagnostics.Warn($"benchmark: {settings} {e.Problem}; the passes start with default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warn($"benchmark: {settings} cannot be read ({e.Message}); the passes start with default settings");
        }
        return copy;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warn($"benchmark: could not remove {Path}: {e.Message}");
        }
    }
}
