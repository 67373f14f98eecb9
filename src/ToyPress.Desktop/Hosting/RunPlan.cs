using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Input;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Hosting;

/// <summary>What a run will do once the command line and any replay header are put together.</summary>
public sealed record RunPlan(int Seed, int? Level, string? LevelFile, int Width, int Height, List<ReplayEvent>? ReplayEvents,
    string? DataDir = null, List<ReplayStep>? ReplaySteps = null)
{
    public const int DefaultSeed = 12345;

    /// <summary>
    /// The command line wins; a replay fills in what it leaves open (level, seed, window size), so
    /// <c>--replay FILE</c> alone plays the recorded run again.
    /// </summary>
    public static RunPlan Resolve(ProgramOptions options, bool interactive)
    {
        ReplayHeader? header = null;
        List<ReplayEvent>? events = null;
        List<ReplayStep>? steps = null;
        if (options.ReplayFile is not null) (header, events, steps) = ReplayFile.Read(options.ReplayFile);

        int? level = options.Level;
        string? levelFile = options.LevelFile;
        if (level is null && levelFile is null && header is not null)
        {
            level = header.Level;
            levelFile = header.LevelFile;
        }
        // Interactive play gets a new seed each time; the recording keeps it for a replay.
        int seed = options.Seed ?? header?.Seed ?? (interactive ? Environment.TickCount & 0x7fffffff : DefaultSeed);
        int width = options.Window?.Width ?? header?.Width ?? Window.GameWindow.DefaultWidth;
        int height = options.Window?.Height ?? header?.Height ?? Window.GameWindow.DefaultHeight;
        return new RunPlan(seed, level, levelFile, width, height, events, options.DataDir, steps);
    }

    public int StartLevel => Level ?? 0;

    public void ApplySeed() => GameRandom.SetSeed(Seed);
}
