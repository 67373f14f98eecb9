/*
 * Runs the whole program in-process with the autoplay bot and judges each run by two outputs. Play
 * adds the headless arguments, captures the error stream and returns the exit code with the
 * autoplay report lines. AssertCompleted then checks the single report and the analytics file that
 * the run left in DataDir, so it has to follow Play. The base class gives each test a new data
 * folder, which keeps records of one run out of another.
 */
using System.Text.Json;
using ToyPress.Desktop;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bot plays every toy of the build order headless through the program, as a player would:
/// with several seeds, after a clumsy start, and all toys in one run from the first to the last.
/// </summary>
public sealed class BotPlaysEveryToyTests : ProgramRunTests
{

    public BotPlaysEveryToyTests() : base("toypress-bot-")
    {
    }


    /// <summary>
    /// Read from the repository's levels folder, so the theories and the full run follow the number
    /// of levels found there.
    /// </summary>
    private static int LevelCount => new LevelCatalog(Path.Combine(TestPaths.RepoRoot(), "levels")).Count;

    /// <summary>
    /// Each level is paired with three seeds, so 4 levels would give 12 rows.
    /// </summary>
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var rows = new TheoryData<int, int>();
        for (int level = 0; level < LevelCount; level++)
            foreach (int seed in new[] { 1, 2, 3 }) rows.Add(level, seed);
        return rows;
    }

    public static TheoryData<int> Levels()
    {
        var rows = new TheoryData<int>();
        for (int level = 0; level < LevelCount; level++) rows.Add(level);
        return rows;
    }

    private (int Code, List<string> Reports) Play(params string[] args)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        var errors = new StringWriter();
        // Console streams belong to the process, so both are swapped before the run and restored
        // in the finally block, even when App.Run throws.
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        int code;
        try
        {
            code = App.Run([.. args, "--headless", "--autoplay", "--data-dir", DataDir]);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        // Splitting on the line feed and trimming the carriage return handles both newline styles;
        // other log lines are dropped by the prefix.
        var reports = errors.ToString().Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("info: autoplay: ", StringComparison.Ordinal)).ToList();
        return (code, reports);
    }

    /// <summary>The analytics records of the data folder: (event, level, completed).</summary>
    private List<(string Event, string Level, bool? Completed)> Records()
        => File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var e = doc.RootElement;
            // Stays null for an event without this property, which tells "not reported" apart from
            // false.
            bool? completed = e.TryGetProperty("completed", out var c) ? c.GetBoolean() : null;
            return (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!, completed);
        }).ToList();

    private void AssertCompleted(int level, string how, int code, List<string> reports)
    {
        string report = Assert.Single(reports);
        // The space after the number matters: "level 1 " does not match a report about level 10.
        Assert.True(code == 0 && report.Contains($"level {level} ", StringComparison.Ordinal) && report.Contains(" completed in ", StringComparison.Ordinal),
            $"{how}: exit {code}, {report}");
        var records = Records();
        string l = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(records, r => r.Event == "level_started" && r.Level == l);
        // A null Completed compares as false here, so a finish record without the property does
        // not pass.
        Assert.Contains(records, r => r.Event == "level_finished" && r.Level == l && r.Completed == true);
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_bot_completes_the_toy_whatever_the_seed(int level, int seed)
    {
        var (code, reports) = Play("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AssertCompleted(level, $"level {level}, seed {seed}", code, reports);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_still_completes_the_toy_after_a_missed_drag_and_a_tap_on_empty_table(int level)
    {
        var (code, reports) = Play("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5", "--clumsy");
        AssertCompleted(level, $"level {level}, seed 5, clumsy start", code, reports);
    }

    [Fact]
    public void Without_a_level_the_bot_plays_every_toy_in_build_order_taking_next_toy_each_time()
    {
        var (code, reports) = Play("--seed", "8");
        Assert.True(code == 0, string.Join("\n", reports));
        // The count comes first: with it settled, the loop below proves that reports 0 to
        // LevelCount - 1 came in build order, none skipped or repeated.
        Assert.Equal(LevelCount, reports.Count);
        for (int i = 0; i < reports.Count; i++)
            Assert.StartsWith($"info: autoplay: level {i} (", reports[i]);
        Assert.All(reports, r => Assert.Contains(" completed in ", r));
    }
}
