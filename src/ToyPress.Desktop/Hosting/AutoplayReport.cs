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

    private readonly PlayerBot? bot;
    private readonly SloppyBot? sloppy;

    public AutoplayReport(PlayerBot bot)
    {
        this.bot = bot;
        bot.LevelEnded += Report;
    }

    public AutoplayReport(SloppyBot bot)
    {
        sloppy = bot;
        bot.LevelEnded += Report;
    }

    /// <summary>The report of the bot playing the session, if one does.</summary>
    public static AutoplayReport? For(GameSession session)
        => session.Bot is { } bot ? new AutoplayReport(bot) : session.SloppyBot is { } sloppy ? new AutoplayReport(sloppy) : null;

    private static void Report(BotLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    private static void Report(SloppyLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    /// <summary>Reports a level still in play and returns the run's exit code.</summary>
    public int Finish()
    {
        bool allCompleted;
        if (sloppy is not null)
        {
            var cut = sloppy.Unfinished();
            if (cut is not null) Report(cut);
            allCompleted = sloppy.Results.Count > 0 && sloppy.Results.All(r => r.Completed) && cut is null;
        }
        else
        {
            var cut = bot!.Unfinished();
            if (cut is not null) Report(cut);
            allCompleted = bot.Results.Count > 0 && bot.Results.All(r => r.Completed) && cut is null;
        }
        return allCompleted ? 0 : NotCompletedExitCode;
    }

    public void Dispose()
    {
        if (bot is not null) bot.LevelEnded -= Report;
        if (sloppy is not null) sloppy.LevelEnded -= Report;
    }
}
