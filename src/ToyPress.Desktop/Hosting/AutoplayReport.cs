using Bot;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// Reports each level the bot plays in one info line as it ends, and the level cut short when the
/// run stops first. The exit code says whether every level it was asked for was played and completed.
/// </summary>
public sealed class AutoplayReport : IDisposable
{
    /// <summary>Exit code of an autoplay run in which a level was not completed.</summary>
    public const int NotCompletedExitCode = 4;

    private readonly PlayerBot? bot;
    private readonly SloppyBot? sloppy;
    private readonly int levelsAsked;
    private readonly int buildOrderCount;

    /// <param name="levelsAsked">how many levels the bot was told to play</param>
    /// <param name="buildOrderCount">the build order's length, 0 without one: Next toy takes the following index</param>
    public AutoplayReport(PlayerBot bot, int levelsAsked = 1, int buildOrderCount = 0)
    {
        this.bot = bot;
        this.levelsAsked = levelsAsked;
        this.buildOrderCount = buildOrderCount;
        bot.LevelEnded += Report;
    }

    public AutoplayReport(SloppyBot bot, int levelsAsked = 1, int buildOrderCount = 0)
    {
        sloppy = bot;
        this.levelsAsked = levelsAsked;
        this.buildOrderCount = buildOrderCount;
        bot.LevelEnded += Report;
    }

    private static void Report(BotLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    private static void Report(SloppyLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    /// <summary>Reports a level still in play and returns the run's exit code.</summary>
    public int Finish()
    {
        bool allCompleted;
        List<int> levels;
        bool done;
        if (sloppy is not null)
        {
            var cut = sloppy.Unfinished();
            if (cut is not null) Report(cut);
            allCompleted = sloppy.Results.Count > 0 && sloppy.Results.All(r => r.Completed) && cut is null;
            levels = sloppy.Results.Select(r => r.Level).ToList();
            done = sloppy.IsDone;
        }
        else
        {
            var cut = bot!.Unfinished();
            if (cut is not null) Report(cut);
            allCompleted = bot.Results.Count > 0 && bot.Results.All(r => r.Completed) && cut is null;
            levels = bot.Results.Select(r => r.Level).ToList();
            done = bot.IsDone;
        }
        return allCompleted && EveryLevelPlayed(levels, done) ? 0 : NotCompletedExitCode;
    }

    /// <summary>
    /// False, with a line, when Next toy went past a level (its file could not be read) or brought none: a toy the
    /// bot never played is not a toy it completed.
    /// </summary>
    private bool EveryLevelPlayed(List<int> levels, bool done)
    {
        bool played = true;
        for (int i = 1; i < levels.Count && buildOrderCount > 0; i++)
        {
            int before = levels[i - 1], after = levels[i];
            int expected = before + 1 < buildOrderCount ? before + 1 : 0;
            if (before < 0 || after < 0 || after == expected) continue;
            int skipped = (after - expected + buildOrderCount) % buildOrderCount;
            Diagnostics.Info($"autoplay: {skipped} level{(skipped == 1 ? "" : "s")} from level {expected} not played: Next toy went past {(skipped == 1 ? "it" : "them")}");
            played = false;
        }
        if (done && levels.Count < levelsAsked)
        {
            Diagnostics.Info($"autoplay: {levelsAsked - levels.Count} of {levelsAsked} levels not played: Next toy brought no level");
            played = false;
        }
        return played;
    }

    public void Dispose()
    {
        if (bot is not null) bot.LevelEnded -= Report;
        if (sloppy is not null) sloppy.LevelEnded -= Report;
    }
}
