using System.Globalization;
using System.Text;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>
/// The player's persistent integers by key, kept in settings.json. The file is read once at construction and
/// written only by <see cref="Save"/>, atomically (a temporary file of its own, then rename). Several processes
/// may share the folder: a save takes a lock, reads the file again and applies only this store's own changes
/// onto it, so no process loses another's settings. A damaged file is moved aside, never overwritten, and the
/// store starts with defaults; a file another process holds for a moment is read again, not called damaged. A value
/// that is not an integer is dropped alone, with a warning. A store on a folder that cannot be written reads the file
/// and never writes, moves or locks anything there.
/// </summary>
public sealed partial class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A few keys take a few bytes; anything this large is not a settings file.</summary>
    public const long MaxFileBytes = RegularFile.Megabyte;

    /// <summary>How long a save waits for another process's save to finish.</summary>
    internal static TimeSpan LockTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private const int ReadAttempts = 20;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    // This store's changes since the file was last read (null: deleted); a save applies them onto the file as it is then.
    private readonly Dictionary<string, int?> changes = new(StringComparer.Ordinal);
    private bool cleared;

    private SettingsStore()
    {
    }

    /// <summary>A store backed by settings.json in <paramref name="folder"/> (created at the first save).</summary>
    public SettingsStore(string folder) : this(folder, writable: true)
    {
    }

    /// <summary>
    /// A store backed by settings.json in <paramref name="folder"/>; <paramref name="writable"/> false when the folder
    /// is known not to take files (the caller says so once): its settings are read and kept for this run only.
    /// </summary>
    public SettingsStore(string folder, bool writable)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Writable = writable;
        Load();
    }

    /// <summary>False for a folder that cannot be written: <see cref="Save"/> then keeps the changes in memory only.</summary>
    public bool Writable { get; } = true;

    /// <summary>A store that lives only as long as the program; Save does nothing.</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>The store the game uses; the program sets a file-backed one at start.</summary>
    public static SettingsStore Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static SettingsStore current = new();

    public string? Folder { get; }

    public string? FilePath { get; }

    /// <summary>Where a damaged settings file was kept at start, if it was.</summary>
    public string? DamagedCopyPath { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    private string LockPath => FilePath + ".lock";

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        changes[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
        changes[key] = null;
    }

    public void DeleteAll()
    {
        values.Clear();
        changes.Clear();
        cleared = true;
    }

    /// <summary>
    /// Writes this store's changes into the file as it is now (other processes' settings stay); on failure the
    /// old file stays as it was and the failure is reported. Afterwards the store holds the merged settings.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || Folder is null) return true;
        // Said once when the folder was opened; every toy's end would otherwise say it again.
        if (!Writable) return false;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            using (FileLock.Acquire(LockPath, LockTimeout))
            {
                if (!orphansRemoved)
                {
                    RemoveOrphans();
                    orphansRemoved = true;
                }
                var disk = new Dictionary<string, int>(StringComparer.Ordinal);
                var (state, problem) = ReadFile(disk, report: false);
                switch (state)
                {
                    case FileState.Busy or FileState.Unusable:
                        Diagnostics.Error($"settings not saved to {FilePath}: it {problem}");
                        return false;
                    case FileState.Damaged when !KeepAside(problem!):
                        Diagnostics.Error($"settings not saved: {FilePath} is damaged and could not be kept aside");
                        return false;
                    case FileState.Damaged:
                        disk.Clear();
                        break;
                }
                if (cleared) disk.Clear();
                foreach (var (key, value) in changes)
                {
                    if (value is int v) disk[key] = v;
                    else disk.Remove(key);
                }

                // A name of its own: another process may be writing its temporary file at the same moment.
                temp = TempName(FilePath, Environment.ProcessId);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Serialize(disk));
                    stream.Flush(flushToDisk: true);
                }
                MoveIntoPlace(temp, FilePath);
                temp = null;

                values.Clear();
                foreach (var (key, value) in disk) values[key] = value;
                changes.Clear();
                cleared = false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (temp is not null) TryDelete(temp);
            Diagnostics.Error($"settings not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The rename over the old file; on Windows a reader may hold that file for a moment.</summary>
    private static void MoveIntoPlace(string temp, string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(temp, path, overwrite: true);
                return;
            }
            catch (Exception e) when (attempt < ReadAttempts && (e is UnauthorizedAccessException || (e is IOException io && RegularFile.IsSharingError(io))))
            {
                Thread.Sleep(5 * attempt);
            }
        }
    }

    private static byte[] Serialize(IReadOnlyDictionary<string, int> settings)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in settings.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, settings[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var (state, problem) = ReadFile(values, report: true);
        switch (state)
        {
            case FileState.Busy:
                // Another process holds it beyond our patience; a save reads it again before writing.
                Diagnostics.Warn($"settings file {FilePath} {problem}; starting with default settings for now");
                return;
            case FileState.Unusable:
                Diagnostics.Error($"settings file {FilePath} {problem}; starting with default settings, which will not be saved");
                return;
            case FileState.Damaged when !Writable:
                values.Clear();
                Diagnostics.Warn($"settings file {FilePath} is damaged ({problem}); started with default settings and left it as it is");
                return;
            case FileState.Damaged:
                values.Clear();
                KeepAsideAtStart(problem!);
                return;
        }
    }

    /// <summary>
    /// A damaged file is moved aside under the lock, after a second look: another process may just have put a
    /// good file in its place.
    /// </summary>
    private void KeepAsideAtStart(string problem)
    {
        try
        {
            using (FileLock.Acquire(LockPath, LockTimeout))
            {
                var (state, again) = ReadFile(values, report: false);
                if (state is FileState.Readable or FileState.Missing) return;
                values.Clear();
                if (state == FileState.Damaged) KeepAside(again!);
                return;
            }
        }
        catch (IOException e)
        {
            Diagnostics.Error($"settings file {FilePath} is damaged ({problem}) and could not be kept aside ({e.Message}); " +
                              "starting with default settings");
        }
    }

    /// <summary>Moves the damaged file aside under a new name (a copy when it cannot move); false when neither worked.</summary>
    private bool KeepAside(string problem)
    {
        string path = FilePath!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, aside, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostics.Error($"settings file {path} is damaged ({problem}) and could not be kept aside ({e.Message}); " +
                                  "starting with default settings, which will not be saved");
                return false;
            }
        }
        DamagedCopyPath = aside;
        Diagnostics.Warn($"settings file {path} is damaged ({problem}); kept it as {aside} and started with default settings");
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warn($"could not remove {path}: {e.Message}");
        }
    }
}
