/*
 * Runs the program repeatedly on one data folder and checks what carries over from run to run. Run
 * returns only the exit code; the scene of the finished run stays in Scene.Current, and Hand and
 * RunningLevel inspect it there. They therefore describe the latest run and must be called before
 * the next one. The final theory skips the program and tests PlayerProgress.StartLevel on an
 * in-memory store.
 */
using System.Text.Json;
using Game;
using ToyPress.Desktop;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using UI.Tutorial;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The program started again and again on one data folder: the tutorial flag and the last completed
/// toy are kept between runs, a damaged settings file brings the tutorial back.
/// </summary>
public sealed class KeptProgressTests : ProgramRunTests
{

    public KeptProgressTests() : base("toypress-progress-")
    {
    }


    private string SettingsFile => Path.Combine(DataDir, SettingsStore.FileName);

    private static int Run(params string[] args)
    {
        var stdout = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            return App.Run(args);
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }

    /// <summary>
    /// Inactive objects are searched too, so the action is found even when hidden; Single fails
    /// unless exactly one exists.
    /// </summary>
    private static TutorialAction Hand()
        => Scene.Current!.EnumerateObjects(includeInactive: true)
            .Select(o => o.GetComponent<TutorialAction>()).Single(a => a is not null)!;

    private static int RunningLevel() => Scene.Current!.GetService<LevelLoader>()!.ActiveBuildIndex;

    /// <summary>
    /// Expects every stored value to be an integer; any other kind makes deserialization throw.
    /// </summary>
    private Dictionary<string, int> Stored()
        => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsFile))!;

    [Fact]
    public void A_completed_first_toy_stores_the_tutorial_flag_and_the_next_start_opens_the_next_toy_without_a_hand()
    {
        Assert.Equal(0, Run("--headless", "--replay", TestPaths.Replay("00-pudding.replay.jsonl"), "--data-dir", DataDir));
        var stored = Stored();
        Assert.Equal(1, stored["tutorialShown"]);
        Assert.Equal(0, stored[PlayerProgress.LastCompletedKey]);

        Assert.Equal(0, Run("--headless", "--frames", "120", "--data-dir", DataDir));
        // Level 0 was stored as last completed, so the start level is 0 + 1 = 1.
        Assert.Equal(1, RunningLevel());
        Assert.False(Hand().TutorHand.ActiveSelf);
        Assert.Null(Hand().EndPoint);

        // Asking for a level still wins over the kept progress.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--level", "3", "--data-dir", DataDir));
        Assert.Equal(3, RunningLevel());
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_the_tutorial_shows_again_on_the_first_toy()
    {
        // The text ends after a comma, so it cannot be parsed, and the flag of 1 visible in it
        // must not count.
        const string damaged = "{ \"tutorialShown\": 1, ";
        File.WriteAllText(SettingsFile, damaged);

        Assert.Equal(0, Run("--headless", "--frames", "120", "--data-dir", DataDir));

        Assert.Equal(0, RunningLevel());
        Assert.True(Hand().TutorHand.ActiveSelf);
        var aside = Directory.GetFiles(DataDir, SettingsStore.FileName + ".damaged-*");
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(aside)));
    }

    /// <summary>
    /// With 5 levels, 3 leads to 4 and 4 wraps to 0. The values 5 and -2 lie outside 0 to 4 and
    /// give 0; a bare (5 + 1) % 5 would give 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(-2, 0)]
    public void The_start_level_follows_the_last_completed_one_and_wraps_as_next_does(int? stored, int expected)
    {
        var previous = SettingsStore.Current;
        SettingsStore.Current = SettingsStore.InMemory();
        try
        {
            // For null the key is never written, which tests a first start rather than a stored 0.
            if (stored is int s) SettingsStore.Current.SetInt(PlayerProgress.LastCompletedKey, s);
            Assert.Equal(expected, PlayerProgress.StartLevel(5));
        }
        finally
        {
            SettingsStore.Current = previous;
        }
    }
}
