namespace ToyPress.Desktop.CommandLine;

/// <summary>What the command line asked for; defaults are an interactive window on level 0.</summary>
public sealed class ProgramOptions
{
    public bool ShowHelp { get; init; }

    public int? Level { get; init; }

    public string? LevelFile { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The window's starting size (and the headless screen's); null: a replay's, else 540×960.</summary>
    public (int Width, int Height)? Window { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>The screenshot shows the pause panel open over the last frame.</summary>
    public bool ScreenshotPaused { get; init; }

    /// <summary>What the window opens on: the home screen, the toys list, the shelf, or a level (Level).</summary>
    public StartScreen Screen { get; init; } = StartScreen.Level;

    /// <summary>With the shelf's screenshot: the keepsake (0 the newest) shown turning.</summary>
    public int? ScreenshotKeepsake { get; init; }

    /// <summary>The folder every keepsake is copied into before the program exits.</summary>
    public string? ExportToys { get; init; }

    public string? RecordFile { get; init; }

    public string? ReplayFile { get; init; }

    public bool DebugDraw { get; init; }

    /// <summary>The bot plays instead of the mouse.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many levels the bot plays; null: one when a level was named, else the whole build order.</summary>
    public int? AutoplayLevels { get; init; }

    /// <summary>The bot starts each level with a drag that misses and a tap on empty table.</summary>
    public bool Clumsy { get; init; }

    /// <summary>The bot writes each decision to stderr.</summary>
    public bool AutoplayTrace { get; init; }

    /// <summary>The bot that aims like a hand plays instead of the exact one.</summary>
    public bool Sloppy { get; init; }

    /// <summary>Without multisampling: much cheaper under software GL.</summary>
    public bool NoMsaa { get; init; }

    /// <summary>Without the key light's shadow map.</summary>
    public bool NoShadows { get; init; }

    /// <summary>No sound, and no audio device opened.</summary>
    public bool Mute { get; init; }

    /// <summary>Recording whose frames the replay benchmark times; null when not benchmarking.</summary>
    public string? BenchReplay { get; init; }

    /// <summary>Particle count of the draw benchmark; null when not benchmarking.</summary>
    public int? BenchDraw { get; init; }

    /// <summary>Grain count of the coloured-grain draw benchmark; null when not benchmarking.</summary>
    public int? BenchGrains { get; init; }

    /// <summary>Times the first level's first frame in this process, and the next level's.</summary>
    public bool BenchStartup { get; init; }

    /// <summary>Level files to check, printing their faults, instead of playing; null when not checking.</summary>
    public IReadOnlyList<string>? CheckFiles { get; init; }

    /// <summary>The window reloads the level when one of its files is saved.</summary>
    public bool Watch { get; init; }
}
