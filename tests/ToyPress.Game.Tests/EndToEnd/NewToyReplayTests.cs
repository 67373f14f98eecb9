/*
 * Plays whole replays headless and checks the milestones they reach. The first test leaves the
 * stepping to ReplayWatch and reads the totals it gathered. The second steps its own session,
 * because it has to compare the toppings seen during decorating with those under the toy on the
 * frame the end panel appears.
 */
using Game;
using Mechanics.Decorating;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bath bomb, the bonbons and the jelly, each played from a replay recorded from the bot: the fill, the press,
/// the decorating step where the toy has one, and the finish with its end panel and keepsake.
/// </summary>
public sealed class NewToyReplayTests : ProgramRunTests
{
    public NewToyReplayTests() : base("toypress-new-toys-")
    {
    }

    /// <summary>
    /// Each replay is paired with the level index its run must report as its start.
    /// </summary>
    public static TheoryData<string, int> Toys() => new()
    {
        { "05-bathbomb.replay.jsonl", 5 },
        { "06-bonbons.replay.jsonl", 6 },
        { "07-jelly.replay.jsonl", 7 },
    };

    [Theory]
    [MemberData(nameof(Toys))]
    public void The_replay_fills_presses_and_finishes_with_a_keepsake(string replay, int level)
    {
        var watch = ReplayWatch.Play(TestPaths.Replay(replay), DataDir);

        Assert.Equal(level, watch.StartLevel);
        Assert.True(watch.FillThresholdPassed, "the filling never passed its threshold");
        Assert.Equal(1, watch.PressStageStarts);
        Assert.True(watch.PressThresholdPassed, "the pressing never passed its threshold");
        Assert.Equal(1, watch.Completions);
        Assert.True(watch.EndPanelFrame > 0, "the end panel never showed");
        // Exactly one model file must be there, so the data folder has to start without keepsakes.
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "keepsakes"), "*.glb"));
    }

    [Theory]
    [InlineData("05-bathbomb.replay.jsonl")]
    [InlineData("06-bonbons.replay.jsonl")]
    public void The_toppings_laid_while_decorating_are_still_on_the_toy_when_its_end_panel_shows(string replay)
    {
        var options = OptionParser.Parse(["--headless", "--replay", TestPaths.Replay(replay), "--data-dir", DataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        // The replay's last event is not the end of the run: the tail frames give the finish time
        // to bring up the panel.
        int frames = session.ReplayLastFrame + HeadlessRunner.ReplayTailFrames;
        int laid = 0;
        bool decorated = false;
        // Stays -1 until the panel shows, which also keeps the loop going. If it never shows, the
        // last assert fails, since laid is at least 3 by then.
        int onToyAtEnd = -1;
        for (int frame = 1; frame <= frames && onToyAtEnd < 0; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            if (LevelController.Instance?.Decorating is not { } step) continue;
            decorated |= step.IsActive;
            // Keeps the highest count seen, so laid would still be 3 if Placed went 1, 2, 3 and
            // was then emptied.
            laid = Math.Max(laid, step.Placed.Count);
            var panel = LevelController.Instance.FinishedPanel;
            // Counted once, on the panel's first active frame, from the toy's own children, so a
            // topping lost or left elsewhere makes the totals differ.
            if (panel.SceneObject.ActiveInHierarchy)
                onToyAtEnd = step.Toy.SceneObject.GetComponentsInChildren<Topping>().Count;
        }

        Assert.True(decorated, "the decorating step never began");
        Assert.True(laid >= 3, $"only {laid} toppings were laid");
        Assert.Equal(laid, onToyAtEnd);
    }
}
