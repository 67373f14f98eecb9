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

    public AutoplayReport(PlayerBot bot)
    {
        this.bot = bot;
        bot.LevelEnded += Report;
    }

    private static void Report(BotLevelResult result) => Diagnostics.Info(result.Describe(HeadlessRunner.FrameTime));

    /// <summary>Reports a level still in play and returns the run's exit code.</summary>
    public int Finish()
    {
        if (bot.Unfinished() is { } cut) Report(cut);
        bool allCompleted = bot.Results.Count > 0 && bot.Results.All(r => r.Completed) && bot.Unfinished() is null;
        return allCompleted ? 0 : NotCompletedExitCode;
    }

    public void Dispose() => bot.LevelEnded -= Report;
}
