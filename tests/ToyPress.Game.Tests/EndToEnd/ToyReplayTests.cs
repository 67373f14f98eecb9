using System.Text.Json;
using ToyPress.Desktop;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Each toy of the build order played from its hand-written replay (press, drag, release, tap, the finish
/// button and the end panel's next-toy button by their screen positions), headless, with the recorded seed.
/// The last toy's next toy is the first one again.
/// </summary>
public sealed class ToyReplayTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("toypress-toys-").FullName;

    // A level left running by an earlier test would keep its controller registered as the instance.
    public ToyReplayTests() => Scene.Current?.Clear();

    public void Dispose()
    {
        Scene.Current?.Clear();
        Analytics.Sink = null;
        SettingsStore.Current = SettingsStore.InMemory();
        Pointer.Source = null;
        Pointer.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Toys filled by pouring: the progress plane measures the filling and shows the finish button.</summary>
    public static TheoryData<string, int, int> PouredToys() => new()
    {
        { "00-pudding.replay.jsonl", 0, 1 },
        { "01-waffle.replay.jsonl", 1, 2 },
    };

    /// <summary>Toys filled by dropping fragments into mold segments: the pattern shows the finish button.</summary>
    public static TheoryData<string, int, int, int> SegmentedToys() => new()
    {
        { "02-soap.replay.jsonl", 2, 0, 2 },
    };

    public static TheoryData<string, int, int> Toys()
    {
        var all = new TheoryData<string, int, int>();
        foreach (var row in PouredToys()) all.Add((string)row[0], (int)row[1], (int)row[2]);
        foreach (var row in SegmentedToys()) all.Add((string)row[0], (int)row[1], (int)row[2]);
        return all;
    }

    [Theory]
    [MemberData(nameof(PouredToys))]
    public void The_replay_fills_presses_finishes_and_moves_on_to_the_next_toy(string replay, int level, int next)
    {
        var watch = ReplayWatch.Play(ReplayPath(replay), dataDir);

        Assert.Equal(level, watch.StartLevel);
        Assert.True(watch.FillThresholdPassed, "the filling never passed its threshold");
        Assert.Equal(1, watch.PressStageStarts);
        Assert.True(watch.PressThresholdPassed, "the pressing never passed its threshold");
        Assert.Equal(1, watch.Completions);
        // The slider follows each stage up to its threshold.
        Assert.True(watch.FillSliderPeak > 0.9f, $"fill slider peaked at {watch.FillSliderPeak}");
        Assert.True(watch.PressSliderPeak > 0.9f, $"press slider peaked at {watch.PressSliderPeak}");
        Assert.True(watch.EndPanelFrame > 0, "the end panel never showed");
        Assert.True(watch.NextLevelFrame > watch.EndPanelFrame, "next toy did not load a level after the end panel showed");
        Assert.Equal(next, watch.FinalLevel);
        AssertReports(level, next);
    }

    [Theory]
    [MemberData(nameof(SegmentedToys))]
    public void The_replay_fills_every_segment_with_every_material_presses_and_finishes(string replay, int level, int next, int minFill)
    {
        var watch = ReplayWatch.Play(ReplayPath(replay), dataDir);

        Assert.Equal(level, watch.StartLevel);
        // The plane never allows finishing the filling: the filled pattern is what shows the button.
        Assert.False(watch.FillThresholdPassed, "the progress plane passed its fill threshold by itself");
        Assert.True(watch.FillFinishShownFrame > 0, "the finish button never showed while filling");
        Assert.Equal(1, watch.PressStageStarts);

        var filled = watch.AtPressStart!;
        Assert.True(filled.Segments.Count >= 3, $"{filled.Segments.Count} segments");
        Assert.All(filled.Segments, s => Assert.True(s.Fill >= minFill, $"{s.Name} holds {s.Fill} drops"));
        // Every grain has settled inside a segment, and each segment got grains of every container's material.
        Assert.True(filled.Grains.Count >= 100, $"only {filled.Grains.Count} grains in play");
        Assert.All(filled.Grains, g => Assert.True(g.Kinematic, $"grain at {g.Position} still moving"));
        Assert.All(filled.Grains, g => Assert.True(filled.Segments.Any(s => s.Holds(g.Position)), $"grain at {g.Position} outside the mold"));
        Assert.True(filled.Containers >= 2, $"{filled.Containers} containers");
        foreach (var s in filled.Segments)
        {
            int materials = filled.Grains.Where(g => s.Holds(g.Position)).Select(g => g.Material).Distinct().Count();
            Assert.True(materials == filled.Containers, $"{s.Name} holds grains of {materials} materials");
        }

        Assert.True(watch.PressThresholdPassed, "the pressing never passed its threshold");
        Assert.True(watch.PressSliderPeak > 0.9f, $"press slider peaked at {watch.PressSliderPeak}");
        Assert.Equal(1, watch.Completions);
        // Pressed, the surface still lies above every grain: none pokes through it.
        var pressed = watch.AtCompletion!;
        Assert.Equal(filled.Grains.Count, pressed.Grains.Count);
        float highestGrain = pressed.Grains.Max(g => g.Position.Y + g.Radius);
        Assert.True(highestGrain < pressed.LowestSurface, $"a grain reaches {highestGrain}, the pressed surface {pressed.LowestSurface}");
        Assert.True(pressed.LowestSurface < filled.LowestSurface, "the press left the surface where it was");

        Assert.True(watch.EndPanelFrame > 0, "the end panel never showed");
        Assert.True(watch.NextLevelFrame > watch.EndPanelFrame, "next toy did not load a level after the end panel showed");
        Assert.Equal(next, watch.FinalLevel);
        AssertReports(level, next);
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void The_program_plays_the_replay_headless_and_reports_to_the_data_folder(string replay, int level, int next)
    {
        var stdout = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            code = App.Run(["--headless", "--replay", ReplayPath(replay), "--data-dir", dataDir]);
        }
        finally
        {
            Console.SetOut(stdout);
        }

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Single(lines, "Finished Filling");
        AssertReports(level, next);
    }

    /// <summary>The analytics file: this level started and finished, then the next one started.</summary>
    private void AssertReports(int level, int next)
    {
        var records = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToList();
        Assert.Equal(3, records.Count);
        Assert.Equal(("level_started", level.ToString()), Event(records[0]));
        Assert.Equal(("level_finished", level.ToString()), Event(records[1]));
        Assert.True(records[1].GetProperty("completed").GetBoolean());
        Assert.Equal(1, records[1].GetProperty("score").GetDouble());
        Assert.Equal(("level_started", next.ToString()), Event(records[2]));
    }

    private static (string, string) Event(JsonElement e)
        => (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!);

    private static string ReplayPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx")))
                return Path.Combine(dir.FullName, "tests", "ToyPress.Game.Tests", "Replays", name);
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }
}
