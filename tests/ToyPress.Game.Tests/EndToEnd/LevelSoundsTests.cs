using Game;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>Each toy played from its replay is heard: every kind of moment has its cue, when it happens.</summary>
public sealed class LevelSoundsTests : ProgramRunTests
{
    private readonly RecordingSoundSink sink = new();

    public LevelSoundsTests() : base("toypress-sound-") => Sound.Sink = sink;

    /// <summary>Replay, the cue of its container (a pour or a fragment's pop), and the presses it makes.</summary>
    public static TheoryData<string, string, int> Toys() => new()
    {
        { "00-pudding.replay.jsonl", LevelSounds.Pour, 5 },
        { "01-waffle.replay.jsonl", LevelSounds.Pour, 7 },
        { "02-soap.replay.jsonl", LevelSounds.Pop, 4 },
        { "03-sand.replay.jsonl", LevelSounds.Pour, 4 },
    };

    [Theory]
    [MemberData(nameof(Toys))]
    public void Picking_up_pouring_pressing_finishing_and_the_end_panel_are_heard_in_that_order(string replay, string fill, int presses)
    {
        ReplayWatch.Play(TestPaths.Replay(replay), DataDir);
        var cues = sink.Played.Select(p => p.Cue).ToList();

        // A tool is picked up before anything is poured, and every pick-up ends in a put-down.
        Assert.Equal(LevelSounds.PickUp, cues[0]);
        Assert.Equal(cues.Count(c => c == LevelSounds.PickUp), cues.Count(c => c == LevelSounds.PutDown));
        Assert.Contains(fill, cues);
        // The press stage starts with the finish button and the tools sliding; each press lands once.
        int firstFinish = cues.IndexOf(LevelSounds.Finish);
        Assert.True(firstFinish > cues.IndexOf(fill), "the finish button before any filling");
        Assert.Equal(LevelSounds.Slide, cues[firstFinish + 1]);
        Assert.True(cues.Count(c => c == LevelSounds.Press) >= presses, $"{cues.Count(c => c == LevelSounds.Press)} presses heard");
        Assert.True(cues.IndexOf(LevelSounds.Press) > firstFinish, "a press before the press stage");
        // The second finish starts the show; the end panel's next-toy button is the last click.
        Assert.Equal(2, cues.Count(c => c == LevelSounds.Finish));
        Assert.Single(cues, LevelSounds.Show);
        Assert.Equal(LevelSounds.Finish, cues[cues.IndexOf(LevelSounds.Show) - 1]);
        Assert.Equal(LevelSounds.Click, cues[^1]);
    }
}
