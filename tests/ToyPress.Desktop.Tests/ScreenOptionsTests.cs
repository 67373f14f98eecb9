/*
 * Checks the command line without opening a window: arguments go through OptionParser.Parse, and
 * WindowRunner.StartOf picks the first screen from the result. Combinations that make no sense
 * must already fail in Parse, as a UsageException with a one-line message.
 */
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;

namespace ToyPress.Desktop.Tests;

/// <summary>Which screen the window opens on, and the command line of the screens and keepsakes.</summary>
public sealed class ScreenOptionsTests
{
    /// <summary>
    /// A plain --screenshot opens a level, but together with one of the screen options it opens
    /// that screen instead; a keepsake number leads to the shelf. Options such as --frames or
    /// --seed name no level and leave the home screen in place.
    /// </summary>
    [Theory]
    [InlineData(StartScreen.Home)]
    [InlineData(StartScreen.Home, "--frames", "30")]
    [InlineData(StartScreen.Home, "--seed", "4", "--window", "1280x720", "--mute")]
    [InlineData(StartScreen.Level, "--level", "2")]
    [InlineData(StartScreen.Level, "--level-file", "levels/dev/x.json")]
    [InlineData(StartScreen.Level, "--replay", "r.jsonl")]
    [InlineData(StartScreen.Level, "--autoplay")]
    [InlineData(StartScreen.Level, "--screenshot", "a.png")]
    [InlineData(StartScreen.Home, "--screenshot", "a.png", "--screenshot-home")]
    [InlineData(StartScreen.Toys, "--screenshot", "a.png", "--screenshot-toys")]
    [InlineData(StartScreen.Shelf, "--screenshot", "a.png", "--screenshot-shelf")]
    [InlineData(StartScreen.Shelf, "--screenshot", "a.png", "--screenshot-keepsake", "3")]
    public void TheWindowOpensOnTheHomeScreenUnlessALevelIsNamed(StartScreen expected, params string[] args)
        => Assert.Equal(expected, WindowRunner.StartOf(OptionParser.Parse(args)));

    /// <summary>
    /// Each row has one mistake to report: keepsake 0 is a valid number, so that row fails only for
    /// the missing --screenshot, while the -1 row gives the file and fails for the range.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-home needs --screenshot FILE", "--screenshot-home")]
    [InlineData("--screenshot-keepsake needs --screenshot FILE", "--screenshot-keepsake", "0")]
    [InlineData("--screenshot-keepsake must be at least 0, not -1", "--screenshot", "a.png", "--screenshot-keepsake", "-1")]
    [InlineData("a screenshot of a screen cannot be combined with a level, a replay, --autoplay or --screenshot-paused",
        "--screenshot", "a.png", "--screenshot-shelf", "--level", "1")]
    [InlineData("--export-toys needs a value", "--export-toys")]
    [InlineData("--export-toys runs on its own (with --data-dir DIR at most)", "--export-toys", "out", "--level", "1")]
    public void AMistakeIsOneLine(string message, params string[] args)
        => Assert.Equal(message, Assert.Throws<UsageException>(() => OptionParser.Parse(args)).Message);

    [Fact]
    public void TheNewOptionsAreReadAndListed()
    {
        var o = OptionParser.Parse(["--export-toys", "/tmp/out", "--data-dir", "/tmp/d"]);
        Assert.Equal("/tmp/out", o.ExportToys);
        Assert.Equal(2, OptionParser.Parse(["--screenshot", "a.png", "--screenshot-keepsake", "2"]).ScreenshotKeepsake);
        // The space after the name makes the help text list the option itself, not merely a longer
        // one that begins the same way.
        foreach (var name in new[] { "--screenshot-home", "--screenshot-toys", "--screenshot-shelf", "--screenshot-keepsake", "--export-toys" })
            Assert.Contains(name + " ", OptionParser.HelpText);
    }
}
