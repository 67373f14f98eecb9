using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Input;

/// <summary>
/// Pointer recordings as JSON lines: a header line, then one line per pointer change.
/// <code>
/// {"window":[540,960],"level":0,"seed":7}
/// {"frame":31,"down":true,"x":270,"y":480}
/// </code>
/// </summary>
public static class ReplayFile
{
    /// <summary>Hours of play; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 64 * RegularFile.Megabyte;

    /// <summary>Window sizes a recording may ask for, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Two days of play at 60 frames a second: a replay runs until its last frame.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>Pointer positions beyond this many pixels off the window are not a recording.</summary>
    public const float MaxCoordinate = 1_000_000;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string HeaderLine(ReplayHeader h)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("window");
            w.WriteNumberValue(h.Width);
            w.WriteNumberValue(h.Height);
            w.WriteEndArray();
            if (h.Level is int level) w.WriteNumber("level", level);
            if (h.LevelFile is not null) w.WriteString("levelFile", h.LevelFile);
            if (h.Seed is int seed) w.WriteNumber("seed", seed);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string EventLine(ReplayEvent e)
        => string.Create(CultureInfo.InvariantCulture,
            $"{{\"frame\":{e.Frame},\"down\":{(e.Down ? "true" : "false")},\"x\":{e.Position.X:0.##},\"y\":{e.Position.Y:0.##}}}");

    public static (ReplayHeader Header, List<ReplayEvent> Events) Read(string path)
    {
        string text;
        try
        {
            text = Strict.GetString(RegularFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (FileReadException e)
        {
            throw new ReplayFileException($"{path}: cannot read: {e.Problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path}: cannot read: {e.Message}");
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFileException($"{path}: not UTF-8 text");
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return Parse(lines, path);
    }

    public static (ReplayHeader Header, List<ReplayEvent> Events) Parse(IReadOnlyList<string> lines, string name)
    {
        int first = 0;
        while (first < lines.Count && string.IsNullOrWhiteSpace(lines[first])) first++;
        if (first == lines.Count) throw new ReplayFileException($"{name}: empty, expected a header line");

        var header = ParseHeader(lines[first], $"{name}:{first + 1}");
        var events = new List<ReplayEvent>();
        int lastFrame = 0;
        for (int i = first + 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            string where = $"{name}:{i + 1}";
            var e = ParseEvent(lines[i], where);
            if (e.Frame < lastFrame)
                throw new ReplayFileException($"{where}: frame {e.Frame} comes after frame {lastFrame}");
            lastFrame = e.Frame;
            events.Add(e);
        }
        return (header, events);
    }

    private static ReplayHeader ParseHeader(string line, string where)
    {
        using var doc = Document(line, where);
        var root = doc.RootElement;
        if (!root.TryGetProperty("window", out var window) || window.ValueKind != JsonValueKind.Array
            || window.GetArrayLength() != 2)
            throw new ReplayFileException($"{where}: header needs \"window\": [width, height]");
        int w = PositiveInt(window[0], where, "window[0]");
        int h = PositiveInt(window[1], where, "window[1]");
        int? level = null, seed = null;
        string? levelFile = null;
        if (root.TryGetProperty("level", out var l)) level = Int(l, where, "level");
        if (root.TryGetProperty("levelFile", out var lf))
        {
            if (lf.ValueKind != JsonValueKind.String) throw new ReplayFileException($"{where}: levelFile must be a string");
            levelFile = lf.GetString();
        }
        if (root.TryGetProperty("seed", out var s)) seed = Int(s, where, "seed");
        return new ReplayHeader(w, h, level, levelFile, seed);
    }

    private static ReplayEvent ParseEvent(string line, string where)
    {
        using var doc = Document(line, where);
        var root = doc.RootElement;
        int frame = root.TryGetProperty("frame", out var f) ? Int(f, where, "frame")
            : throw new ReplayFileException($"{where}: missing \"frame\"");
        if (frame < 1) throw new ReplayFileException($"{where}: frame must be at least 1, not {frame}");
        if (frame > MaxFrame) throw new ReplayFileException($"{where}: frame must be at most {MaxFrame}, not {frame}");
        bool down = root.TryGetProperty("down", out var d) && d.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? d.GetBoolean()
            : throw new ReplayFileException($"{where}: \"down\" must be true or false");
        float x = Float(root, "x", where), y = Float(root, "y", where);
        return new ReplayEvent(frame, down, new Vector2(x, y));
    }

    private static JsonDocument Document(string line, string where)
    {
        try
        {
            var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new ReplayFileException($"{where}: expected a JSON object");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"{where}: not JSON: {Engine.Core.MessageText.OfJson(e)}");
        }
    }

    private static int Int(JsonElement e, string where, string key)
        => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v
            : throw new ReplayFileException($"{where}: \"{key}\" must be a whole number");

    private static int PositiveInt(JsonElement e, string where, string key)
    {
        int v = Int(e, where, key);
        if (v <= 0) throw new ReplayFileException($"{where}: \"{key}\" must be positive");
        return v <= MaxWindowSide ? v : throw new ReplayFileException($"{where}: \"{key}\" must be at most {MaxWindowSide}");
    }

    private static float Float(JsonElement root, string key, string where)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Number)
            throw new ReplayFileException($"{where}: \"{key}\" must be a number");
        float v = (float)e.GetDouble();
        return float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate ? v
            : throw new ReplayFileException($"{where}: \"{key}\" must be a number from {-MaxCoordinate} to {MaxCoordinate}");
    }
}
