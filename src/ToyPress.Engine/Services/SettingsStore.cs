using System.Globalization;
using System.Text;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>
/// The player's persistent integers by key, kept in settings.json. The file is read once at
/// construction and written only by <see cref="Save"/>, atomically (temporary file, then rename).
/// A damaged file is moved aside, never overwritten, and the store starts with defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    // Set when a damaged file could not be moved aside: saving would destroy the player's only copy.
    private bool saveBlocked;

    private SettingsStore()
    {
    }

    /// <summary>A store backed by settings.json in <paramref name="folder"/> (created at the first save).</summary>
    public SettingsStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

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

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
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
    }

    public void DeleteAll() => values.Clear();

    /// <summary>Writes the file; on failure the old file stays as it was and the failure is reported.</summary>
    public bool Save()
    {
        if (FilePath is null || Folder is null) return true;
        if (saveBlocked)
        {
            Diagnostics.Error($"settings not saved: {FilePath} is damaged and could not be kept aside");
            return false;
        }
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            Diagnostics.Error($"settings not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read: {e.Message}");
            return;
        }
        var problem = Parse(text, values);
        if (problem is null) return;
        values.Clear();
        KeepAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the text; returns what is wrong, or null.</summary>
    private static string? Parse(string text, IDictionary<string, int> into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return e.LineNumber is long line
                ? $"not valid JSON at line {line + 1}, position {e.BytePositionInLine + 1}"
                : "not valid JSON";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"expected an object of integers, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!TryGetInteger(p.Value, out int v))
                    return $"the value of \"{p.Name}\" is not an integer ({Shorten(p.Value.GetRawText())})";
                into[p.Name] = v;
            }
        }
        return null;
    }

    private static bool TryGetInteger(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // 3.0 is still the integer 3; 3.5 or 1e12 are not.
        if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private void KeepAside(string problem)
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
                saveBlocked = true;
                Diagnostics.Error($"settings file {path} is damaged ({problem}) and could not be kept aside ({e.Message}); " +
                                  "starting with default settings, which will not be saved");
                return;
            }
        }
        DamagedCopyPath = aside;
        Diagnostics.Warn($"settings file {path} is damaged ({problem}); kept it as {aside} and started with default settings");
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
