using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Input;

/// <summary>
/// Pointer recordings as JSON lines: a header line, then one line per change of the pointer or of the
/// frame time, in frame order.
/// <code>
/// {"window":[540,960],"level":0,"seed":7}
/// {"frame":1,"dt":0.016666668}
/// {"frame":31,"down":true,"x":270,"y":480}
/// </code>
/// </summary>
public static class ReplayFile
{
    /// <summary>Hours of play; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 64 * RegularFile.Megabyte;

    /// <summary>
    /// Window sides a recording may ask for, in pixels: a window is recorded at most the size of a screen, and a
    /// 4096 × 4096 frame already takes 64 MB a buffer (a 16384² one took 4.5 GB and a second and a half a frame).
    /// </summary>
    public const int MaxWindowSide = 4096;

    /// <summary>Two days of play at 60 frames a second: a replay runs until its last frame.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>
    /// The most frames a recording may go without a line: a minute at 60 frames a second. A window's frame times
    /// change nearly every frame and the bot never stands still that long, so only a made-up file leaves such a gap,
    /// and this keeps a file's run in proportion to its lines (a 10 KB file cannot ask for hours of idle frames).
    /// </summary>
    public const int MaxIdleFrames = 3600;

    /// <summary>A path longer than this is not one a recording was made with.</summary>
    public const int MaxLevelFileName = 4096;

    /// <summary>Pointer positions beyond this many pixels off the window are not a recording.</summary>
    public const float MaxCoordinate = 1_000_000;

    /// <summary>
    /// Throws on bytes that are not UTF-8 instead of putting replacement characters in their place;
    /// Read relies on that to report such a file.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A null Level, LevelFile or Seed is left out rather than written as null, because ParseHeader
    /// takes a missing key as null but refuses a null value. Size 540 by 960 with only seed 7 gives
    /// {"window":[540,960],"seed":7}.
    /// </summary>
    public static string HeaderLine(ReplayHeader h)
    {
        using var buffer = new MemoryStream();
        // The writer holds bytes back until it is flushed; this block disposes it, which flushes,
        // before the buffer is read below.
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

    // Shortest round-trip text: a replay must see the very floats the recorded run saw.
    public static string EventLine(ReplayEvent e)
        => string.Create(CultureInfo.InvariantCulture,
            $"{{\"frame\":{e.Frame},\"down\":{(e.Down ? "true" : "false")},\"x\":{e.Position.X:R},\"y\":{e.Position.Y:R}}}");

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma from the user's locale would
    /// break the JSON.
    /// </summary>
    public static string StepLine(ReplayStep s)
        => string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{s.Frame},\"dt\":{s.DeltaTime:R}}}");

    /// <summary>Longest frame time a recording may give; the engine clamps far below it anyway.</summary>
    public const float MaxStep = 10f;

    /// <summary>
    /// Failures to open, read or decode the file are turned into ReplayFileException with the path
    /// in front, so a caller has one type to catch for a bad recording.
    /// </summary>
    public static Recording Read(string path)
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
        // Empty pieces are kept so that index + 1 stays the line number in messages. A final line
        // end only adds an empty last line, which Parse skips; the trim below takes care of CRLF
        // files.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return Parse(lines, path);
    }

    public static Recording Parse(IReadOnlyList<string> lines, string name)
    {
        int first = 0;
        while (first < lines.Count && string.IsNullOrWhiteSpace(lines[first])) first++;
        if (first == lines.Count) throw new ReplayFileException($"{name}: empty, expected a header line");

        var header = ParseHeader(lines[first], $"{name}:{first + 1}");
        var events = new List<ReplayEvent>();
        var steps = new List<ReplayStep>();
        int lastFrame = 0;
        for (int i = first + 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            string where = $"{name}:{i + 1}";
            using var doc = Document(lines[i], where);
            var root = doc.RootElement;
            int frame = root.TryGetProperty("frame", out var f) ? Int(f, where, "frame")
                : throw new ReplayFileException($"{where}: missing \"frame\"");
            if (frame < 1) throw new ReplayFileException($"{where}: frame must be at least 1, not {frame}");
            if (frame > MaxFrame) throw new ReplayFileException($"{where}: frame must be at most {MaxFrame}, not {frame}");
            if (frame < lastFrame)
                throw new ReplayFileException($"{where}: frame {frame} comes after frame {lastFrame}");
            if (frame - lastFrame > MaxIdleFrames)
                throw new ReplayFileException($"{where}: frame {frame} is more than {MaxIdleFrames} frames after " +
                                              (lastFrame == 0 ? "the start" : $"frame {lastFrame}") + " (a recording writes a line at least that often)");
            lastFrame = frame;
            if (root.TryGetProperty("dt", out var dt)) steps.Add(new ReplayStep(frame, Step(dt, where)));
            else events.Add(ParseEvent(root, frame, where));
        }
        return new Recording(header, events, steps);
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
        // The same rules as --level, --level-file and --seed on the command line.
        if (root.TryGetProperty("level", out var l))
        {
            level = Int(l, where, "level");
            if (level < 0) throw new ReplayFileException($"{where}: \"level\" must be at least 0, not {level}");
        }
        if (root.TryGetProperty("levelFile", out var lf))
        {
            if (lf.ValueKind != JsonValueKind.String || lf.GetString() is not { Length: > 0 } named)
                throw new ReplayFileException($"{where}: \"levelFile\" must be a file name");
            if (named.Length > MaxLevelFileName || named.Any(char.IsControl))
                throw new ReplayFileException($"{where}: \"levelFile\" must be a file name of at most {MaxLevelFileName} characters without control characters");
            levelFile = named;
        }
        if (level is not null && levelFile is not null)
            throw new ReplayFileException($"{where}: \"level\" and \"levelFile\" cannot both be given");
        if (root.TryGetProperty("seed", out var s)) seed = Int(s, where, "seed");
        return new ReplayHeader(w, h, level, levelFile, seed);
    }

    private static ReplayEvent ParseEvent(JsonElement root, int frame, string where)
    {
        // The "or" belongs to the pattern, so a missing key, 1 or "true" in quotes all reach the
        // exception; GetBoolean is called only on a real boolean.
        bool down = root.TryGetProperty("down", out var d) && d.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? d.GetBoolean()
            : throw new ReplayFileException($"{where}: \"down\" must be true or false");
        float x = Float(root, "x", where), y = Float(root, "y", where);
        return new ReplayEvent(frame, down, new Vector2(x, y));
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Document(string line, string where)
    {
        try
        {
            var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // Nobody receives the document on this path, so it is released here before
                // throwing.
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

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. It
    /// returns false for 1.5 and for 3000000000, which does not fit an int.
    /// </summary>
    private static int Int(JsonElement e, string where, string key)
        => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v
            : throw new ReplayFileException($"{where}: \"{key}\" must be a whole number");

    /// <summary>
    /// Accepts 1 to MaxWindowSide, both ends included.
    /// </summary>
    private static int PositiveInt(JsonElement e, string where, string key)
    {
        int v = Int(e, where, key);
        if (v <= 0) throw new ReplayFileException($"{where}: \"{key}\" must be positive");
        return v <= MaxWindowSide ? v : throw new ReplayFileException($"{where}: \"{key}\" must be at most {MaxWindowSide}");
    }

    private static float Float(JsonElement root, string key, string where)
    {
        // Read as a float itself, not through a double: the very float the recording wrote.
        if (!root.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Number)
            throw new ReplayFileException($"{where}: \"{key}\" must be a number");
        // A failed conversion becomes infinity so that it falls into the same range error as a
        // number that is too large, such as 1e40.
        if (!e.TryGetSingle(out float v)) v = float.PositiveInfinity;
        return float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate ? v
            : throw new ReplayFileException($"{where}: \"{key}\" must be a number from {-MaxCoordinate} to {MaxCoordinate}");
    }

    /// <summary>
    /// Zero is allowed. The upper bound also turns away a number so large that it reads as
    /// infinity.
    /// </summary>
    private static float Step(JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && v >= 0 && v <= MaxStep
            ? v
            : throw new ReplayFileException($"{where}: \"dt\" must be a number of seconds from 0 to {MaxStep}");
}
