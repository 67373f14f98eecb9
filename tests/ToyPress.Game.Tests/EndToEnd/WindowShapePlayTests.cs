using Game;
using ToyPress.Desktop;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bot plays through the pointer in screen pixels, so a toy it completes in a landscape or a narrow screen
/// shows that picking, the drag limits and the buttons all agree with that screen's picture.
/// </summary>
public sealed class WindowShapePlayTests : ProgramRunTests
{
    public WindowShapePlayTests() : base("toypress-shape-")
    {
    }

    [Theory]
    [InlineData(0, "480x1400")]
    [InlineData(2, "800x600")]
    [InlineData(3, "1440x2560")]
    [InlineData(4, "1280x720")]
    public void The_bot_completes_the_toy_in_a_screen_of_another_shape(int level, string size)
    {
        var stderr = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        int code;
        try
        {
            code = App.Run(["--headless", "--autoplay", "--mute", "--window", size, "--data-dir", DataDir,
                "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        finally
        {
            Console.SetError(stderr);
        }
        string report = Assert.Single(errors.ToString().Split('\n'), l => l.StartsWith("info: autoplay: ", StringComparison.Ordinal));
        Assert.True(code == 0 && report.Contains(" completed in ", StringComparison.Ordinal), $"{size}: exit {code}, {report}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_bot_completes_two_toys_while_the_screen_changes_shape_under_it(int level)
    {
        var shapes = new (int W, int H)[] { (1280, 720), (480, 1000), (800, 600), (540, 960), (1440, 2560), (480, 640) };
        var plan = new RunPlan(Seed: 3, Level: level, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: DataDir);
        using var session = GameSession.Create(plan, live: null, recordFile: null, new AutoplayRequest(Levels: 2, Clumsy: false));
        int loads = 0;
        session.Levels.LevelReplaced += _ => loads++;
        var bot = session.Bot!;
        // A new shape every 97 frames (mid-drag, mid-press, during the finish show), and as each end panel shows.
        var reshapedOver = new HashSet<LevelController>();
        for (int frame = 0; frame < 20_000 && !bot.IsDone; frame++)
        {
            if (frame % 97 == 96) (Screen.Width, Screen.Height) = shapes[frame / 97 % shapes.Length];
            if (LevelController.Instance is { } controller && controller.FinishedPanel.SceneObject.ActiveInHierarchy
                && reshapedOver.Add(controller))
                (Screen.Width, Screen.Height) = (Screen.Width > Screen.Height ? 480 : 1280, Screen.Width > Screen.Height ? 900 : 720);
            session.Frame(HeadlessRunner.FrameTime);
        }
        Assert.Equal(2, reshapedOver.Count);
        Assert.True(bot.IsDone, "the bot did not finish");
        Assert.Equal(2, bot.Results.Count);
        Assert.All(bot.Results, r => Assert.True(r.Completed, $"{r.Name} not completed ({r.Stage})"));
        // Loaded once each: a change of shape reloads nothing.
        Assert.Equal(2, loads);
    }
}
