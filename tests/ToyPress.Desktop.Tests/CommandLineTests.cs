/*
 * Pins down how command-line arguments become options. The first test reads valid combinations
 * field by field and looks for option names in the help, the second pairs each wrong combination
 * with its exact message, and the third follows window sizes through OptionParser.Parse into
 * RunPlan.Resolve. Parse reports a mistake by throwing a UsageException, whose message is the text
 * compared. The files named in the arguments are not created here, so Parse must accept a path
 * without the file being there.
 */
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;

namespace ToyPress.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The options are spread over several Parse calls because some refuse each other: --level with
    /// --level-file, --record with --replay, --screenshot with --headless, and --sloppy with
    /// --clumsy.
    /// </summary>
    [Fact]
    public void EveryOptionIsReadAndListedInTheHelp()
    {
        // A value may start with a minus sign: -7 is read as the seed, not as an option. --level
        // takes a number the same way but refuses anything below 0.
        var o = OptionParser.Parse(["--level", "3", "--seed", "-7", "--data-dir", "/tmp/tp", "--headless", "--frames", "90",
            "--replay", "r.jsonl", "--debug-draw"]);
        Assert.Equal(3, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/tp", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(90, o.Frames);
        Assert.Equal("r.jsonl", o.ReplayFile);
        Assert.True(o.DebugDraw);

        var shot = OptionParser.Parse(["--level-file", "levels/x.json", "--screenshot", "/tmp/a.png", "--frames", "5", "--record", "rec.jsonl"]);
        Assert.Equal("levels/x.json", shot.LevelFile);
        Assert.Equal("/tmp/a.png", shot.ScreenshotFile);
        Assert.Equal("rec.jsonl", shot.RecordFile);
        Assert.False(shot.ScreenshotPaused);
        Assert.True(OptionParser.Parse(["--screenshot", "/tmp/a.png", "--screenshot-paused"]).ScreenshotPaused);

        // --headless alone is refused for want of --frames; with --autoplay it passes, and Frames
        // stays null rather than getting a default.
        var bot = OptionParser.Parse(["--headless", "--autoplay", "--autoplay-levels", "2", "--clumsy", "--autoplay-trace"]);
        Assert.True(bot.Autoplay && bot.Clumsy && bot.AutoplayTrace);
        Assert.Equal(2, bot.AutoplayLevels);
        Assert.Null(bot.Frames);
        Assert.True(OptionParser.Parse(["--autoplay", "--sloppy"]).Sloppy);

        var quiet = OptionParser.Parse(["--mute", "--no-shadows", "--no-msaa"]);
        Assert.True(quiet.Mute && quiet.NoShadows && quiet.NoMsaa);
        Assert.Equal("r.jsonl", OptionParser.Parse(["--bench-replay", "r.jsonl"]).BenchReplay);

        // Width comes first in the pair. With no --window the value is null, which keeps "not
        // given" apart from a chosen size.
        Assert.Equal((1280, 720), OptionParser.Parse(["--window", "1280x720"]).Window);
        Assert.Null(OptionParser.Parse([]).Window);

        // The space added to each name stops a longer option from standing in for a shorter one:
        // "--level-file" does not contain "--level ".
        foreach (var name in new[] { "--help", "--level", "--level-file", "--seed", "--window", "--data-dir", "--headless", "--frames",
                     "--screenshot", "--screenshot-paused", "--record", "--replay", "--debug-draw", "--no-msaa", "--no-shadows", "--mute", "--bench-draw",
                     "--bench-grains", "--bench-replay", "--autoplay", "--autoplay-levels", "--clumsy", "--autoplay-trace", "--sloppy", "--check", "--watch" })
            Assert.Contains(name + " ", OptionParser.HelpText);
    }

    /// <summary>
    /// The expected message comes first in each row because the params array has to be last. The
    /// window rows each break one limit: 400x900 has a short side under 480, 600x600 a long side
    /// under 640, 2600x1440 a long side over 2560, and 1600x1600 a short side over 1440. Rows with
    /// several mistakes also fix which one is reported.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly (see --help)", "--fly")]
    [InlineData("unexpected argument level3 (see --help)", "level3")]
    [InlineData("--level needs a whole number, not \"two\"", "--level", "two")]
    [InlineData("--level must be at least 0, not -1", "--level", "-1")]
    [InlineData("--frames must be at least 1, not 0", "--headless", "--frames", "0")]
    [InlineData("--level needs a number", "--level")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "3")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--autoplay and --replay cannot be used together", "--autoplay", "--replay", "r.jsonl")]
    [InlineData("--clumsy needs --autoplay", "--headless", "--frames", "3", "--clumsy")]
    [InlineData("--sloppy needs --autoplay", "--headless", "--frames", "3", "--sloppy")]
    [InlineData("--sloppy and --clumsy cannot be used together", "--autoplay", "--sloppy", "--clumsy")]
    [InlineData("--autoplay-levels must be at least 1, not 0", "--autoplay", "--autoplay-levels", "0")]
    [InlineData("--level and --level-file cannot be used together", "--level", "1", "--level-file", "a.json")]
    [InlineData("--record and --replay cannot be used together", "--record", "a", "--replay", "b")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--frames", "2", "--screenshot", "a.png")]
    [InlineData("--screenshot-paused needs --screenshot FILE", "--screenshot-paused")]
    [InlineData("--bench-startup runs on its own (with --level N at most)", "--bench-startup", "--headless", "--frames", "2")]
    [InlineData("--bench-startup runs on its own (with --level N at most)", "--bench-startup", "--bench-grains", "10")]
    [InlineData("--bench-replay needs a value", "--bench-replay")]
    [InlineData("--bench-replay runs on its own", "--bench-replay", "r.jsonl", "--replay", "r.jsonl")]
    [InlineData("--bench-draw, --bench-grains and --bench-replay cannot be used together", "--bench-draw", "5", "--bench-replay", "r.jsonl")]
    [InlineData("--window needs a size such as 1280x720", "--window")]
    [InlineData("--window needs a size WIDTHxHEIGHT in whole pixels, such as 1280x720, not \"1280\"", "--window", "1280")]
    [InlineData("--window needs a size WIDTHxHEIGHT in whole pixels, such as 1280x720, not \"12.5x720\"", "--window", "12.5x720")]
    [InlineData("--window needs a size WIDTHxHEIGHT in whole pixels, such as 1280x720, not \"-800x600\"", "--window", "-800x600")]
    [InlineData("--window needs a size WIDTHxHEIGHT in whole pixels, such as 1280x720, not \"800x600x2\"", "--window", "800x600x2")]
    [InlineData("--window must be from 480x640 to 2560x1440, portrait or landscape, not 400x900", "--window", "400x900")]
    [InlineData("--window must be from 480x640 to 2560x1440, portrait or landscape, not 600x600", "--window", "600x600")]
    [InlineData("--window must be from 480x640 to 2560x1440, portrait or landscape, not 2600x1440", "--window", "2600x1440")]
    [InlineData("--window must be from 480x640 to 2560x1440, portrait or landscape, not 1600x1600", "--window", "1600x1600")]
    [InlineData("--window and --replay cannot be used together (a replay opens at its recorded size)", "--window", "800x600", "--replay", "r")]
    [InlineData("--bench-startup runs on its own (with --level N at most)", "--bench-startup", "--window", "800x600")]
    [InlineData("--check needs one or more level files", "--check")]
    [InlineData("--check needs one or more level files", "--check", "--watch")]
    [InlineData("--check runs on its own: --check FILE...", "--check", "a.json", "--headless", "--frames", "2")]
    [InlineData("--watch needs the window played by hand; it cannot be used with --headless", "--watch", "--headless", "--frames", "2")]
    [InlineData("--watch needs the window played by hand; it cannot be used with --autoplay", "--watch", "--autoplay")]
    public void MistakesAreOneClearLine(string message, params string[] args)
    {
        // Throws accepts only this exact exception type, and the whole message must match, so
        // rewording one in the parser means changing its row too.
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(args));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The limits themselves are allowed, and they apply to the short side (480 to 1440) and the
    /// long side (640 to 2560), whichever comes first. An upper-case X separates the numbers as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("480x640", 480, 640)]
    [InlineData("640x480", 640, 480)]
    [InlineData("800x600", 800, 600)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("2560x1440", 2560, 1440)]
    [InlineData("1440x2560", 1440, 2560)]
    public void AWindowSizeIsTakenEitherWayRound(string value, int w, int h)
    {
        var options = OptionParser.Parse(["--window", value, "--level", "2"]);
        Assert.Equal((w, h), options.Window);
        // The plan must keep the order as typed: 640x480 stays 640 wide and is not turned to
        // portrait.
        var plan = RunPlan.Resolve(options, interactive: false);
        Assert.Equal((w, h), (plan.Width, plan.Height));
    }
}
