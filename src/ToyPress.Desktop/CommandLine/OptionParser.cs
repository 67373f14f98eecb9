/*
 * Works in two stages: a single pass over the arguments fills local variables, then a run of
 * checks refuses combinations that make no sense together, and only then is the options object
 * built. Options that take a value hand the loop index by reference to a small reader, which
 * checks the value and moves the index onto it. Wrong input leaves by exception at the first fault
 * met, so the order of the checks decides which message the user sees. Paths are taken as plain
 * text without looking at the disk, and no state is kept between calls.
 */
using System.Globalization;

namespace ToyPress.Desktop.CommandLine;

/// <summary>Reads the command line into <see cref="ProgramOptions"/>; any mistake is one <see cref="UsageException"/>.</summary>
public static class OptionParser
{
    /// <summary>
    /// The window sizes <c>--window</c> takes, either way round: from 480×640 (or 640×480) up to 2560×1440
    /// (or 1440×2560), as the shorter and the longer side.
    /// </summary>
    public const int MinShortSide = 480, MinLongSide = 640, MaxShortSide = 1440, MaxLongSide = 2560;

    /// <summary>
    /// The closing quotes set the margin: their indentation is stripped from every line, so moving
    /// them shifts the whole text. The defaults and the window limits are typed out here, not taken
    /// from the constants, and the switch in Parse does not read this text, so a changed option or
    /// limit has to be changed in both places.
    /// </summary>
    public const string HelpText = """
        Usage: ToyPress [options]

          --help                 show this text and exit
          --level N              start on level N of levels/build-order.json (default 0)
          --level-file PATH      start on the level in this JSON file
          --seed N               seed of the game's random numbers
          --window WxH           window size in pixels, from 480x640 to 2560x1440, portrait
                                 or landscape (default 540x960)
          --data-dir DIR         folder for settings and analytics (default: TOYPRESS_HOME,
                                 else $XDG_CONFIG_HOME/toypress, else ~/.config/toypress)
          --headless             run the frame loop without a window (needs --frames, or
                                 --replay: then it runs to one second past the replay's end)
          --frames N             number of frames to run, at 1/60 s each, then exit
          --screenshot FILE      draw --frames N frames (default 60), save a PNG at FILE, exit
          --screenshot-paused    with --screenshot: the picture shows the pause panel open
          --screenshot-home      with --screenshot: the picture shows the home screen
          --screenshot-toys      with --screenshot: the picture shows the toys list
          --screenshot-shelf     with --screenshot: the picture shows the shelf of keepsakes
          --screenshot-keepsake N  with --screenshot: the shelf's keepsake N (0 the newest), turning
          --export-toys DIR      copy every keepsake (.glb and photo) into DIR and exit
          --record FILE          write the pointer (mouse) to FILE as JSON lines
          --replay FILE          feed the pointer from a file written by --record
          --autoplay             the bot plays (in the window, or with --headless), from the
                                 start level on, and stops a second after its last end panel
          --autoplay-levels N    how many levels the bot plays (default: 1 with --level or
                                 --level-file, else every level of the build order)
          --clumsy               the bot starts each level with a drag that misses and a tap
                                 on empty table
          --autoplay-trace       the bot writes each decision to stderr (info: bot @frame: ...)
          --sloppy               the bot aims like a hand: at the middle of what it sees, with
                                 a hand's scatter and speed, letting some drags go early
          --debug-draw           draw the game's debug lines
          --no-msaa              draw without multisampling (faster under software GL)
          --no-shadows           draw without the key light's shadow map (faster under software GL)
          --mute                 play without sound
          --check FILE...        read each level file without a window, print every fault as
                                 file:JSON-path: message, exit 0 when all read, else 1
          --watch                in the window: reload the level when its file, a kit it
                                 includes or a model it loads is saved; a fault shows over
                                 the game, which plays on with the last good level
          --bench-draw N         time drawing N particles, instanced and one by one, and exit
          --bench-grains N       time drawing N grains as impostors and as meshes, instanced and
                                 one draw each, and exit (with --level N: over that level)
          --bench-startup        time the start (or --level N) level's first frame in a fresh
                                 process, and the next level's, and exit
          --bench-replay FILE    time whole frames of a recording played in the window, with
                                 and without shadows, and exit
        """;

    /// <summary>
    /// Repeating an option is no error: the last value wins, so "--level 2 --level 5" starts on 5,
    /// while repeated --check lists add up. A value is checked as it is read, but combinations only
    /// after the loop, so the order in which options are typed does not matter to those checks.
    /// </summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        bool help = false, headless = false, debugDraw = false, noMsaa = false, autoplay = false, clumsy = false, trace = false, sloppy = false,
            benchStartup = false, noShadows = false, mute = false, screenshotPaused = false, watch = false;
        List<string>? check = null;
        // Null means the option was not given, which the checks below rely on: level 0 and seed 0
        // are real choices, so "--level 0 --level-file a.json" is still refused as two start
        // levels.
        int? level = null, seed = null, frames = null, bench = null, benchGrains = null, autoplayLevels = null;
        string? levelFile = null, dataDir = null, screenshot = null, record = null, replay = null, benchReplay = null;
        (int Width, int Height)? window = null;
        // Level doubles as "no screen option given": the checks below compare against it where the
        // others compare against null.
        var screen = StartScreen.Level;
        int? keepsake = null;
        string? exportToys = null;

        // The readers below advance i as well. With "--level 3 --mute", Int is entered at i = 0
        // and leaves it at 1, on the 3, so the loop's own step lands on --mute. A reader that left
        // i on the option's name would have its value parsed again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--level":
                    level = Int(args, ref i, min: 0);
                    break;
                case "--level-file":
                    levelFile = Text(args, ref i);
                    break;
                case "--seed":
                    // The lowest int as minimum switches the range check off, so negative seeds
                    // such as -5 are accepted.
                    seed = Int(args, ref i, min: int.MinValue);
                    break;
                case "--window":
                    window = WindowSize(args, ref i);
                    break;
                case "--data-dir":
                    dataDir = Text(args, ref i);
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    frames = Int(args, ref i, min: 1);
                    break;
                case "--screenshot":
                    screenshot = Text(args, ref i);
                    break;
                case "--screenshot-paused":
                    screenshotPaused = true;
                    break;
                case "--screenshot-home":
                    screen = StartScreen.Home;
                    break;
                case "--screenshot-toys":
                    screen = StartScreen.Toys;
                    break;
                case "--screenshot-shelf":
                    screen = StartScreen.Shelf;
                    break;
                case "--screenshot-keepsake":
                    // Picks the same screen as --screenshot-shelf; the number kept beside it is
                    // what lets the error further down name this option and not the shelf one.
                    screen = StartScreen.Shelf;
                    keepsake = Int(args, ref i, min: 0);
                    break;
                case "--export-toys":
                    exportToys = Text(args, ref i);
                    break;
                case "--record":
                    record = Text(args, ref i);
                    break;
                case "--replay":
                    replay = Text(args, ref i);
                    break;
                case "--debug-draw":
                    debugDraw = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--autoplay-levels":
                    autoplayLevels = Int(args, ref i, min: 1);
                    break;
                case "--clumsy":
                    clumsy = true;
                    break;
                case "--autoplay-trace":
                    trace = true;
                    break;
                case "--sloppy":
                    sloppy = true;
                    break;
                case "--no-msaa":
                    noMsaa = true;
                    break;
                case "--bench-draw":
                    bench = Int(args, ref i, min: 1);
                    break;
                case "--bench-grains":
                    benchGrains = Int(args, ref i, min: 1);
                    break;
                case "--bench-startup":
                    benchStartup = true;
                    break;
                case "--bench-replay":
                    benchReplay = Text(args, ref i);
                    break;
                case "--no-shadows":
                    noShadows = true;
                    break;
                case "--mute":
                    mute = true;
                    break;
                case "--check":
                    // Created only once, so a second --check adds to the list of the first.
                    check ??= new List<string>();
                    // Takes files up to the next argument that starts with two dashes or is empty.
                    // A name with a single leading dash counts as a file here. The loop ends with
                    // i on the last file taken, as the readers do.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 0)
                        check.Add(args[++i]);
                    if (check.Count == 0) throw new UsageException("--check needs one or more level files");
                    break;
                case "--watch":
                    watch = true;
                    break;
                default:
                    // A lone word ends up here too, for instance a second value after an option
                    // that takes one; the leading dash only chooses between the two wordings.
                    throw new UsageException(arg.StartsWith('-')
                        ? $"unknown option {arg} (see --help)"
                        : $"unexpected argument {arg} (see --help)");
            }
        }

        // Help skips all the combination checks, but not the loop: "--help --bogus" still fails on
        // the unknown option.
        if (help) return new ProgramOptions { ShowHelp = true };
        if (check is not null)
        {
            // Every argument must be a --check or one of its files. "--check a.json b.json --mute"
            // has 4 arguments against 2 files + 1 option, so it is refused; "--check a.json
            // --check b.json" has 4 against 2 + 2 and passes.
            if (args.Count != check.Count + CountOf(args, "--check"))
                throw new UsageException("--check runs on its own: --check FILE...");
            return new ProgramOptions { CheckFiles = check };
        }
        // The message names the first conflict in the order of the conditional, and its last
        // branch stands for all four benchmarks; a new conflict added to the condition needs its
        // own branch, or it would be reported as a benchmark.
        if (watch && (headless || screenshot is not null || replay is not null || record is not null || autoplay
                      || bench is not null || benchGrains is not null || benchReplay is not null || benchStartup))
            throw new UsageException("--watch needs the window played by hand; it cannot be used with "
                                     + (headless ? "--headless" : screenshot is not null ? "--screenshot" : replay is not null ? "--replay"
                                         : record is not null ? "--record" : autoplay ? "--autoplay" : "a benchmark"));
        if (level is not null && levelFile is not null)
            throw new UsageException("--level and --level-file cannot be used together");
        // Without a window there is nobody to close it, so something must end the run: a frame
        // count, the end of a replay, or the bot finishing its levels.
        if (headless && frames is null && replay is null && !autoplay)
            throw new UsageException("--headless needs --frames N");
        if (autoplay && replay is not null)
            throw new UsageException("--autoplay and --replay cannot be used together");
        // These options only shape the bot. Just the first one found is named: "--sloppy
        // --autoplay-levels 3" complains about --sloppy.
        if (!autoplay && (clumsy || trace || sloppy || autoplayLevels is not null))
            throw new UsageException((clumsy ? "--clumsy" : trace ? "--autoplay-trace" : sloppy ? "--sloppy" : "--autoplay-levels") + " needs --autoplay");
        if (sloppy && clumsy)
            throw new UsageException("--sloppy and --clumsy cannot be used together");
        if (headless && screenshot is not null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (screenshotPaused && screenshot is null)
            throw new UsageException("--screenshot-paused needs --screenshot FILE");
        // The option's name is rebuilt from the enum member in lower case, Toys giving
        // --screenshot-toys, so renaming a StartScreen member changes this message. The keepsake
        // is asked for first because its screen is Shelf as well.
        if (screen != StartScreen.Level && screenshot is null)
            throw new UsageException("--screenshot-" + (keepsake is not null ? "keepsake" : screen.ToString().ToLowerInvariant())
                                     + " needs --screenshot FILE");
        if (screen != StartScreen.Level && (level is not null || levelFile is not null || replay is not null || autoplay || screenshotPaused))
            throw new UsageException("a screenshot of a screen cannot be combined with a level, a replay, --autoplay or --screenshot-paused");
        // Counts arguments instead of listing rivals: 2 for the option and its folder, 2 more when
        // --data-dir is given. Any further option, including one added later, is refused without
        // being named here.
        if (exportToys is not null && args.Count > 2 + (dataDir is null ? 0 : 2))
            throw new UsageException("--export-toys runs on its own (with --data-dir DIR at most)");
        if (record is not null && replay is not null)
            throw new UsageException("--record and --replay cannot be used together");
        // A recording's pointer is in the pixels of the window it was made in.
        if (window is not null && replay is not null)
            throw new UsageException("--window and --replay cannot be used together (a replay opens at its recorded size)");
        // With the bot there is a pointer to record even without a window, hence the exception for
        // --autoplay.
        if (headless && record is not null && !autoplay)
            throw new UsageException("--record reads the mouse; it cannot be used with --headless");
        // The startup benchmark is left out of this sum, since it has its own check below, which
        // also refuses it beside any of these three.
        int benchmarks = (bench is null ? 0 : 1) + (benchGrains is null ? 0 : 1) + (benchReplay is null ? 0 : 1);
        if (benchmarks > 1)
            throw new UsageException("--bench-draw, --bench-grains and --bench-replay cannot be used together");
        // Exactly one is set at this point, so the message can name it by elimination. --level is
        // deliberately absent from the list, because --bench-grains can be timed over a chosen
        // level.
        if (benchmarks == 1 && (headless || screenshot is not null || record is not null || replay is not null || autoplay
                                || window is not null))
            throw new UsageException((bench is not null ? "--bench-draw" : benchGrains is not null ? "--bench-grains" : "--bench-replay")
                                     + " runs on its own");
        // A level file is refused because StartupBenchmark works with a level number and then goes
        // on to the next one in the build order; --window is refused because it opens at the
        // default size.
        if (benchStartup && (benchmarks > 0 || headless || screenshot is not null || record is not null
                             || replay is not null || levelFile is not null || autoplay || window is not null))
            throw new UsageException("--bench-startup runs on its own (with --level N at most)");

        // Options not given stay null here; no defaults are filled in, so the reader of the
        // options can still tell "not given" from a chosen value.
        return new ProgramOptions
        {
            Level = level,
            LevelFile = levelFile,
            Seed = seed,
            DataDir = dataDir,
            Window = window,
            Headless = headless,
            Frames = frames,
            ScreenshotFile = screenshot,
            ScreenshotPaused = screenshotPaused,
            Screen = screen,
            ScreenshotKeepsake = keepsake,
            ExportToys = exportToys,
            RecordFile = record,
            ReplayFile = replay,
            DebugDraw = debugDraw,
            Autoplay = autoplay,
            AutoplayLevels = autoplayLevels,
            Clumsy = clumsy,
            AutoplayTrace = trace,
            Sloppy = sloppy,
            NoMsaa = noMsaa,
            NoShadows = noShadows,
            Mute = mute,
            BenchDraw = bench,
            BenchGrains = benchGrains,
            BenchStartup = benchStartup,
            BenchReplay = benchReplay,
            Watch = watch,
        };
    }

    private static int CountOf(IReadOnlyList<string> args, string option) => args.Count(a => a == option);

    /// <summary>
    /// A value that starts with two dashes is taken for the next option, so "--record --mute"
    /// reports a missing value instead of recording to a file named --mute. A single leading dash
    /// is allowed.
    /// </summary>
    private static string Text(IReadOnlyList<string> args, ref int i)
    {
        // Read before the index moves, because the messages need the option's name and not its
        // value.
        string name = args[i];
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value");
        return args[++i];
    }

    private static (int Width, int Height) WindowSize(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        if (i + 1 >= args.Count) throw new UsageException($"{name} needs a size such as 1280x720");
        string value = args[++i];
        int x = value.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        // The test x <= 0 covers both a missing separator (-1) and an empty width (0), and comes
        // first so that the slice is never taken at -1. "1280x720" splits at 4. Only the first x
        // separates, so "1280x720x2" fails on the height "720x2", and "1280x" on an empty one.
        if (x <= 0 || !Pixels(value[..x], out int w) || !Pixels(value[(x + 1)..], out int h))
            throw new UsageException($"{name} needs a size WIDTHxHEIGHT in whole pixels, such as 1280x720, not \"{value}\"");
        // Sorting the sides lets one pair of limits serve portrait and landscape. 600x600 is
        // refused because its longer side is under 640, and 1500x1600 because its shorter side is
        // over 1440, although each of its sides is below 2560.
        int shortSide = Math.Min(w, h), longSide = Math.Max(w, h);
        if (shortSide < MinShortSide || longSide < MinLongSide || shortSide > MaxShortSide || longSide > MaxLongSide)
            throw new UsageException($"{name} must be from {MinShortSide}x{MinLongSide} to {MaxLongSide}x{MaxShortSide}, "
                                     + $"portrait or landscape, not {w}x{h}");
        return (w, h);
    }

    // Digits only: no sign, no spaces, no thousands separator.
    private static bool Pixels(string text, out int n)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n);

    /// <summary>
    /// Needs no test for a following option as Text does: "--level --mute" fails as "not a whole
    /// number". The sign is accepted so that "--level -1" gets the clearer message about the
    /// minimum. A number too big for an int, such as 3000000000, also counts as not a whole number.
    /// </summary>
    private static int Int(IReadOnlyList<string> args, ref int i, int min)
    {
        string name = args[i];
        if (i + 1 >= args.Count) throw new UsageException($"{name} needs a number");
        string value = args[++i];
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{name} needs a whole number, not \"{value}\"");
        if (n < min) throw new UsageException($"{name} must be at least {min}, not {n}");
        return n;
    }
}
