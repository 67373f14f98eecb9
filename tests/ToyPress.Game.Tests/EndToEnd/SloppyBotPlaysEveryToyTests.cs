/*
 * Runs whole games in-process through App.Run and judges each by its exit code and by the autoplay
 * lines it writes to standard error. Play maps a level's file name to its index in the build
 * order, captures the console while the game runs, and returns the code with the matching lines.
 * The completion and repeatability tests both go through it, while a reflection test holds the
 * completion rows against the levels folder.
 */
using System.Globalization;
using ToyPress.Desktop;
using ToyPress.Engine.Levels;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bot that aims like a hand (at the middle of what it sees, with a hand's scatter, speed and early releases)
/// plays every toy of the build order headless through the program, two seeds each.
/// </summary>
public sealed class SloppyBotPlaysEveryToyTests : ProgramRunTests
{

    public SloppyBotPlaysEveryToyTests() : base("toypress-sloppy-")
    {
    }

    private static IReadOnlyList<string> BuildOrder => new LevelCatalog(Path.Combine(TestPaths.RepoRoot(), "levels")).FileNames;

    private (int Code, List<string> Reports) Play(string file, int seed, string? dataDir = null)
    {
        // The --level argument is the file's position in the build order; IndexOf gives -1 for an
        // unknown name, which the assert stops before a game starts.
        int level = BuildOrder.ToList().IndexOf(file);
        Assert.True(level >= 0, $"{file} is not in the build order");
        // The console writers belong to the whole process, so they are put back even when the run
        // throws.
        var stderr = Console.Error;
        var stdout = Console.Out;
        var errors = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        int code;
        try
        {
            code = App.Run(["--headless", "--autoplay", "--sloppy", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir ?? DataDir]);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        // Trimming '\r' makes the lines come out alike under either line ending, and the prefix
        // filter drops the empty piece after the last newline.
        var reports = errors.ToString().Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("info: autoplay: ", StringComparison.Ordinal)).ToList();
        return (code, reports);
    }

    [Theory]
    [InlineData("00-pudding.json", 1)]
    [InlineData("00-pudding.json", 2)]
    [InlineData("01-waffle.json", 1)]
    [InlineData("01-waffle.json", 2)]
    [InlineData("02-soap.json", 1)]
    [InlineData("02-soap.json", 2)]
    [InlineData("03-sand.json", 1)]
    [InlineData("03-sand.json", 2)]
    [InlineData("04-cupcakes.json", 1)]
    [InlineData("04-cupcakes.json", 2)]
    [InlineData("05-bathbomb.json", 1)]
    [InlineData("05-bathbomb.json", 2)]
    [InlineData("06-bonbons.json", 1)]
    [InlineData("06-bonbons.json", 2)]
    [InlineData("07-jelly.json", 1)]
    [InlineData("07-jelly.json", 2)]
    public void A_hand_that_aims_at_what_it_sees_completes_the_toy(string file, int seed)
    {
        var (code, reports) = Play(file, seed);
        string report = Assert.Single(reports);
        Assert.True(code == 0 && report.Contains($"({file}) completed in ", StringComparison.Ordinal), $"seed {seed}: exit {code}, {report}");
    }

    [Fact]
    public void Every_toy_of_the_build_order_has_its_rows_above()
    {
        // InlineData yields one row whatever method it is given, hence the null; the set folds a
        // file's several seeds into one name, so a single row satisfies the check.
        var rows = typeof(SloppyBotPlaysEveryToyTests).GetMethod(nameof(A_hand_that_aims_at_what_it_sees_completes_the_toy))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).Single()[0]).ToHashSet();
        Assert.All(BuildOrder, f => Assert.Contains(f, rows));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // Each game as a new player's: a second one in the same folder would skip the tutorial.
        var other = Directory.CreateTempSubdirectory("toypress-sloppy-again-").FullName;
        try
        {
            var first = Play("03-sand.json", 7);
            var second = Play("03-sand.json", 7, other);
            Assert.Equal(first.Code, second.Code);
            Assert.Equal(first.Reports, second.Reports);
            // Two empty report lists would also be equal, so this demands exactly one report, with
            // a frame count in it.
            Assert.Contains(" frames, ", Assert.Single(first.Reports));
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }
}
