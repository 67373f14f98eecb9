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
        var keepsakes = Directory.GetFiles(Path.Combine(DataDir, "keepsakes"), "*.glb");
        Assert.Single(keepsakes);
    }
}
