using Bot;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// Reports each level the bot plays in one info line as it ends, and the level cut short when the
/// run stops first. The exit code says whether every level it played was completed.
/// </summary>
public sealed class AutoplayReport : IDisposable
{
    /// <summary>Exit code of an autoplay run in which a level was not completed.</summary>
    public const int NotCompletedExitCode = 4;

    private readonly PlayerBot bot;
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

    private static void Report(BotLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    /// <summary>Reports a level still in play and returns the run's exit code.</summary>
    public int Finish()
    {
        if (bot.Unfinished() is { } cut) Report(cut);
        bool allCompleted = bot.Results.Count > 0 && bot.Results.All(r => r.Completed) && bot.Unfinished() is null;
        return allCompleted && EveryLevelPlayed() ? 0 : NotCompletedExitCode;
    }

    /// <summary>
    /// False, with a line, when Next toy went past a level (its file could not be read) or brought none: a toy the
    /// bot never played is not a toy it completed.
    /// </summary>
    private bool EveryLevelPlayed()
    {
        bool played = true;
        var results = bot.Results;
        for (int i = 1; i < results.Count && buildOrderCount > 0; i++)
        {
            int before = results[i - 1].Level, after = results[i].Level;
            int expected = before + 1 < buildOrderCount ? before + 1 : 0;
            if (before < 0 || after < 0 || after == expected) continue;
            int skipped = (after - expected + buildOrderCount) % buildOrderCount;
            Diagnostics.Info($"autoplay: {skipped} level{(skipped == 1 ? "" : "s")} from level {expected} not played: Next toy went past {(skipped == 1 ? "it" : "them")}");
            played = false;
        }
        if (bot.IsDone && results.Count < levelsAsked)
        {
            Diagnostics.Info($"autoplay: {levelsAsked - results.Count} of {levelsAsked} levels not played: Next toy brought no level");
            played = false;
        }
        return played;
    }

    public void Dispose() => bot.LevelEnded -= Report;
}
