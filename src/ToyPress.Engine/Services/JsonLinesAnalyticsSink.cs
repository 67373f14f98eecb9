using System.Buffers;
using System.Globalization;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>
/// Appends one JSON object per report to a file (analytics.jsonl), each with a UTC "time". Several game processes
/// may append to one file: each line is written whole while the file is held. A failing write is reported on the
/// diagnostics channel and the game goes on. The line is made in a buffer the sink keeps: a report comes at the end
/// of every toy, in the middle of play. One report at a time (the frame loop's).
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How long a report waits for another process's report to be written.</summary>
    internal static TimeSpan LockTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private readonly Func<DateTime> clock;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private string? folderMade;

    public JsonLinesAnalyticsSink(string path) : this(path, static () => DateTime.UtcNow)
    {
    }

    internal JsonLinesAnalyticsSink(string path, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock;
        writer = new Utf8JsonWriter(line);
    }

    /// <summary>The sink for the player's data folder.</summary>
    public static JsonLinesAnalyticsSink InFolder(string folder) => new(System.IO.Path.Combine(folder, FileName));

    public string Path { get; }

    public void LevelStarted(string levelNumber)
    {
        var w = Begin();
        w.WriteString("event", "level_started");
        w.WriteString("level", levelNumber);
        Append();
    }

    public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
    {
        var w = Begin();
        w.WriteString("event", "level_finished");
        w.WriteBoolean("completed", completed);
        w.WriteNumber("score", score);
        w.WriteString("level", levelNumber);
        w.WriteStartObject("properties");
        if (properties is not null)
        {
            foreach (var (key, value) in properties)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
        }
        w.WriteEndObject();
        Append();
    }

    private Utf8JsonWriter Begin()
    {
        line.ResetWrittenCount();
        writer.Reset(line);
        writer.WriteStartObject();
        return writer;
    }

    private void Append()
    {
        Span<char> time = stackalloc char[32];
        clock().ToUniversalTime().TryFormat(time, out int length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        writer.WriteString("time", time[..length]);
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
        try
        {
            // The folder is made once; a folder removed later fails the write, as it did.
            if (folderMade is null)
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                folderMade = folder ?? "";
            }
            AppendLine(line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Diagnostics.Error($"analytics report not written to {Path}: {e.Message}");
        }
    }

    /// <summary>
    /// One whole line at the file's end, with the file held exclusively meanwhile: other game processes append to
    /// the same file, and without the lock two of them write at the same offset and one line is lost.
    /// </summary>
    private void AppendLine(ReadOnlySpan<byte> bytes)
    {
        // A pipe in its place would block the game at the first report.
        if (RegularFile.IsSpecial(Path)) throw new IOException("it is not a regular file");
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int pause = 1; ; pause = Math.Min(pause * 2, 20))
        {
            FileStream stream;
            try
            {
                stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (RegularFile.IsSharingError(e) && System.Diagnostics.Stopwatch.GetElapsedTime(start) < LockTimeout)
            {
                Thread.Sleep(pause);
                continue;
            }
            using (stream)
            {
                long end = stream.Length;
                bool cutShort = false;
                if (end > 0)
                {
                    stream.Position = end - 1;
                    cutShort = stream.ReadByte() != '\n';
                }
                stream.Position = end;
                // A line cut short (a process that died while writing) must not swallow this one.
                if (cutShort) stream.Write("\n"u8);
                stream.Write(bytes);
            }
            return;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
