using System.Numerics;
using ToyPress.Desktop.Input;
using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Tests;

public sealed class ReplayFileTests
{
    [Fact]
    public void RecordingWritesChangesOnlyAndReadsBackAsTheSamePointer()
    {
        // Four states over fifteen reads: frames 1, 5, 8 and 12 each give a line, and frames 13 to
        // 15 repeat the last state. With the header that makes the five lines expected below, and
        // frame 5 is at index 2.
        var live = new ScriptedPointer().Up(1, 10, 20).Down(5, 100.5f, 200).Move(8, 120, 210).Up(12, 120, 210);
        var text = new StringWriter();
        var recorder = new RecordingPointerSource(live, text, new ReplayHeader(540, 960, 2, null, 99));
        var seen = new List<(bool, Vector2)>();
        for (int f = 1; f <= 15; f++) seen.Add(recorder.Read(f));

        // The writer ends its last line with a newline too, so an empty entry has to be dropped or
        // the count would be off by one; trimming takes away the carriage return some platforms
        // write.
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("{\"window\":[540,960],\"level\":2,\"seed\":99}", lines[0]);
        Assert.Equal("{\"frame\":5,\"down\":true,\"x\":100.5,\"y\":200}", lines[2]);
        Assert.Equal(5, lines.Length);

        var (header, events) = ReplayFile.Parse(lines, "rec.jsonl");
        Assert.Equal(new ReplayHeader(540, 960, 2, null, 99), header);
        var replay = new ReplayPointerSource(events);
        // The replay counts its own frames: the engine's frame number does not matter.
        for (int f = 1; f <= 15; f++) Assert.Equal(seen[f - 1], replay.Read(1000 + f));
        Assert.Equal(12, replay.LastFrame);
    }

    [Fact]
    public void FrameTimesAreWrittenWhenTheyChangeAndReadBackAsTheSameFloats()
    {
        var text = new StringWriter();
        var recorder = new RecordingPointerSource(new ScriptedPointer(), text, new ReplayHeader(540, 960, 0, null, 1));
        // Frame 2 repeats frame 1 and frames 5 and 6 repeat frame 4, so lines are due for frames
        // 1, 3 and 4 alone. The clock must still answer for all six, while its LastFrame is 4, the
        // last line written. The values are compared exactly, so the text must keep enough digits
        // to give back the same float.
        float[] times = [1f / 43, 1f / 43, 0.0312345f, 1f / 60, 1f / 60, 1f / 60];
        foreach (float dt in times)
        {
            // The step is written before the pointer read of the same frame. Read gets 0 every
            // time, yet the steps come back as frames 1, 3 and 4, so the numbering does not rest
            // on that argument.
            recorder.WriteStep(dt);
            recorder.Read(0);
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var (_, _, steps) = ReplayFile.Parse(lines, "rec.jsonl");
        Assert.Equal([new ReplayStep(1, 1f / 43), new ReplayStep(3, 0.0312345f), new ReplayStep(4, 1f / 60)], steps);
        var clock = new ReplayClock(steps);
        for (int f = 1; f <= times.Length; f++) Assert.Equal(times[f - 1], clock.DeltaTimeAt(f));
        Assert.Equal(4, clock.LastFrame);
    }

    /// <summary>
    /// In each row the first string is the whole expected message and the rest are the file's
    /// lines, none at all for the empty file. Some rows also fix which check speaks first: frame
    /// 10000000 is just within the highest frame allowed and fails for its gap, while 2147483647
    /// breaks both rules and is reported for the highest frame. Time lines and pointer lines share
    /// one frame order, so a pointer line for frame 2 fails after a time line for frame 4.
    /// </summary>
    [Theory]
    [InlineData("rec.jsonl: empty, expected a header line")]
    [InlineData("rec.jsonl:1: header needs \"window\": [width, height]", "{\"level\":0}")]
    [InlineData("rec.jsonl:1: \"window[0]\" must be positive", "{\"window\":[0,960]}")]
    [InlineData("rec.jsonl:2: \"down\" must be true or false", "{\"window\":[540,960]}", "{\"frame\":3,\"down\":1,\"x\":0,\"y\":0}")]
    [InlineData("rec.jsonl:3: frame 2 comes after frame 4", "{\"window\":[540,960]}", "{\"frame\":4,\"down\":true,\"x\":0,\"y\":0}",
        "{\"frame\":2,\"down\":false,\"x\":0,\"y\":0}")]
    [InlineData("rec.jsonl:2: \"y\" must be a number", "{\"window\":[540,960]}", "{\"frame\":1,\"down\":true,\"x\":0}")]
    [InlineData("rec.jsonl:1: \"window[1]\" must be at most 4096", "{\"window\":[540,2147483647]}")]
    [InlineData("rec.jsonl:1: \"window[0]\" must be at most 4096", "{\"window\":[16384,16384]}")]
    [InlineData("rec.jsonl:1: \"level\" must be at least 0, not -1", "{\"window\":[540,960],\"level\":-1}")]
    [InlineData("rec.jsonl:1: \"level\" must be a whole number", "{\"window\":[540,960],\"level\":1.5}")]
    [InlineData("rec.jsonl:1: \"levelFile\" must be a file name", "{\"window\":[540,960],\"levelFile\":\"\"}")]
    [InlineData("rec.jsonl:1: \"levelFile\" must be a file name", "{\"window\":[540,960],\"levelFile\":3}")]
    [InlineData("rec.jsonl:1: \"level\" and \"levelFile\" cannot both be given", "{\"window\":[540,960],\"level\":0,\"levelFile\":\"a.json\"}")]
    [InlineData("rec.jsonl:1: \"seed\" must be a whole number", "{\"window\":[540,960],\"seed\":\"7\"}")]
    [InlineData("rec.jsonl:3: frame 10000000 is more than 3600 frames after frame 1 (a recording writes a line at least that often)",
        "{\"window\":[540,960]}", "{\"frame\":1,\"dt\":0.02}", "{\"frame\":10000000,\"down\":false,\"x\":0,\"y\":0}")]
    [InlineData("rec.jsonl:2: frame 3602 is more than 3600 frames after the start (a recording writes a line at least that often)",
        "{\"window\":[540,960]}", "{\"frame\":3602,\"dt\":0.02}")]
    [InlineData("rec.jsonl:2: \"x\" must be a number from -1000000 to 1000000", "{\"window\":[540,960]}", "{\"frame\":1,\"down\":true,\"x\":1e39,\"y\":0}")]
    [InlineData("rec.jsonl:2: frame must be at most 10000000, not 2147483647", "{\"window\":[540,960]}", "{\"frame\":2147483647,\"down\":true,\"x\":0,\"y\":0}")]
    [InlineData("rec.jsonl:2: not JSON: 't{\"frame\": 1, \"down\": tr...' is an invalid JSON literal. Expected the literal 'true'.", "{\"window\":[540,960]}",
        "t{\"frame\": 1, \"down\": true, \"x\": 0, \"y\": 0, \"padding\": \"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"}")]
    [InlineData("rec.jsonl:2: \"dt\" must be a number of seconds from 0 to 10", "{\"window\":[540,960]}", "{\"frame\":1,\"dt\":-0.01}")]
    [InlineData("rec.jsonl:2: \"dt\" must be a number of seconds from 0 to 10", "{\"window\":[540,960]}", "{\"frame\":1,\"dt\":\"fast\"}")]
    [InlineData("rec.jsonl:3: frame 2 comes after frame 4", "{\"window\":[540,960]}", "{\"frame\":4,\"dt\":0.02}",
        "{\"frame\":2,\"down\":false,\"x\":0,\"y\":0}")]
    public void BrokenRecordingsNameFileAndLine(string message, params string[] lines)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(lines, "rec.jsonl"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void NotJsonIsReportedWithItsLine()
    {
        // Only the start of the message is compared here, which leaves the JSON parser's own
        // wording free; the name "r" is just the label put in front of the line number.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(["{\"window\":[540,960]}", "frame 3 down"], "r"));
        Assert.StartsWith("r:2: not JSON", e.Message);
    }
}
