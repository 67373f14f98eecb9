/*
 * Checks the static Analytics front and the sinks behind it: one that writes JSON lines to a file,
 * one that records in memory, and one that throws. Reports go through Analytics.Sink or straight
 * to a sink. Failures must show up as Diagnostics messages and not as exceptions in the caller.
 * Sink and Diagnostics are static, so the constructor clears the messages and Dispose detaches the
 * sink.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder dir = new();

    /// <summary>
    /// Messages left by an earlier test would upset the checks that count them.
    /// </summary>
    public AnalyticsTests() => Diagnostics.Clear();

    public void Dispose()
    {
        // Detached before the folder goes, so that no later report is sent to a file inside it.
        Analytics.Sink = null;
        dir.Dispose();
    }

    [Fact]
    public void The_file_sink_appends_one_json_line_per_report()
    {
        var path = dir.File("analytics.jsonl");
        // A fixed clock makes the whole line predictable; the 890 ms show that the time is written
        // with three decimals and a Z.
        var clock = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        var sink = new JsonLinesAnalyticsSink(path, () => clock);
        Analytics.Sink = sink;

        Analytics.LevelStarted("0");
        Analytics.LevelFinished(true, 1, "0");
        Analytics.LevelFinished(false, 0.5f, "12", new Dictionary<string, object> { ["moves"] = 3, ["mode"] = "press" });

        // Compared as exact text, which fixes the field order and number format: a score of 1 is
        // written as 1, and left-out properties become an empty object.
        Assert.Equal(new[]
        {
            "{\"event\":\"level_started\",\"level\":\"0\",\"time\":\"2026-03-04T05:06:07.890Z\"}",
            "{\"event\":\"level_finished\",\"completed\":true,\"score\":1,\"level\":\"0\",\"properties\":{},\"time\":\"2026-03-04T05:06:07.890Z\"}",
            "{\"event\":\"level_finished\",\"completed\":false,\"score\":0.5,\"level\":\"12\",\"properties\":{\"moves\":3,\"mode\":\"press\"},\"time\":\"2026-03-04T05:06:07.890Z\"}",
        }, File.ReadAllLines(path));

        // A second sink on the same file appends rather than replaces.
        new JsonLinesAnalyticsSink(path).LevelStarted("1");
        // Three lines from the first sink and one from the second.
        Assert.Equal(4, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_sink_that_cannot_write_reports_it_and_the_game_goes_on()
    {
        // A file stands where the sink's parent folder should be, so the path can't be created or
        // opened.
        File.WriteAllText(dir.File("blocker"), "a file where a folder should be");
        Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(dir.Path, "blocker", "analytics.jsonl"));
        Analytics.LevelStarted("0");
        Assert.Contains(Diagnostics.Messages, m => m.StartsWith("error: analytics report not written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_cut_short_by_a_process_that_died_does_not_swallow_the_next_one()
    {
        var path = dir.File("analytics.jsonl");
        // The fragment has no line end. The sink must start a new line before its own report, or
        // the two would run together and neither could be parsed.
        File.WriteAllText(path, "{\"event\":\"level_started\",\"level\":\"0\",\"time\":\"2026-0");
        new JsonLinesAnalyticsSink(path, () => new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc)).LevelStarted("1");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"event\":\"level_started\",\"level\":\"1\",\"time\":\"2026-01-02T00:00:00.000Z\"}", lines[1]);
    }

    [Fact]
    public void A_file_held_by_another_process_past_the_wait_is_reported_not_lost_silently()
    {
        var path = dir.File("analytics.jsonl");
        // LockTimeout is static, so the old value is put back in the finally block; 50 ms keeps
        // the test short.
        var wait = JsonLinesAnalyticsSink.LockTimeout;
        JsonLinesAnalyticsSink.LockTimeout = TimeSpan.FromMilliseconds(50);
        try
        {
            // Opened without sharing, which stands for another process. OpenOrCreate makes the
            // empty file, and the handle closes at the end of the try block, so the file can be
            // read below.
            using var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            new JsonLinesAnalyticsSink(path).LevelStarted("0");
        }
        finally
        {
            JsonLinesAnalyticsSink.LockTimeout = wait;
        }
        // Exactly one message, naming the file; the empty file afterwards shows that no partial
        // line was written.
        Assert.StartsWith($"error: analytics report not written to {path}: ", Assert.Single(Diagnostics.Messages));
        Assert.Equal("", File.ReadAllText(path));
    }

    [Fact]
    public void A_throwing_sink_is_reported_and_nothing_reaches_the_caller()
    {
        Analytics.Sink = new ThrowingSink();
        Analytics.LevelStarted("3");
        Analytics.LevelFinished(true, 1, "3");
        // One message for each of the two calls, so both kinds of report are guarded.
        Assert.Equal(2, Diagnostics.Messages.Count);
    }

    [Fact]
    public void The_recording_sink_keeps_reports_in_order_and_no_sink_drops_them()
    {
        Analytics.LevelStarted("0"); // no sink: nothing happens
        var rec = new RecordingAnalyticsSink();
        Analytics.Sink = rec;
        Analytics.LevelStarted("2");
        var props = new Dictionary<string, object> { ["k"] = 1 };
        Analytics.LevelFinished(true, 1, "2", props);
        // Changing the caller's dictionary after the report must not alter the record, so the sink
        // has to keep a copy; 1 is still there below.
        props["k"] = 2;

        Assert.Equal(new AnalyticsRecord("level_started", "2"), rec.Records[0]);
        var finished = rec.Records[1];
        Assert.Equal(("level_finished", "2", (bool?)true, (float?)1f), (finished.Event, finished.Level, finished.Completed, finished.Score));
        Assert.Equal(1, finished.Properties!["k"]);
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void LevelStarted(string levelNumber) => throw new InvalidOperationException("down");

        public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
            => throw new InvalidOperationException("down");
    }
}
