using System.Numerics;
using System.Text.Json;
using Game;
using Mechanics.Drag;
using Mechanics.Pressing;
using ToyPress.Desktop;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Each toy of the build order played from its hand-written replay (press, drag, release, tap, the finish
/// button and the end panel's next-toy button by their screen positions), headless, with the recorded seed.
/// The last toy's next toy is the first one again, so a toy's next index comes from the build order's length.
/// </summary>
public sealed class ToyReplayTests : ProgramRunTests
{

    public ToyReplayTests() : base("toypress-toys-")
    {
    }


    /// <summary>Toys filled by pouring: the progress plane measures the filling and shows the finish button.</summary>
    public static TheoryData<string, int, int> PouredToys() => new()
    {
        { "00-pudding.replay.jsonl", 0, 1 },
        { "01-waffle.replay.jsonl", 1, 2 },
    };

    /// <summary>
    /// Toys filled by dropping fragments into mold segments (the pattern shows the finish button), then pressed
    /// segment by segment into pieces: replay, level, least drops per segment.
    /// </summary>
    public static TheoryData<string, int, int> SegmentedToys() => new()
    {
        { "02-soap.replay.jsonl", 2, 2 },
    };

    public static TheoryData<string, int, int> Toys()
    {
        var all = new TheoryData<string, int, int>();
        foreach (var row in PouredToys()) all.Add((string)row[0], (int)row[1], (int)row[2]);
        foreach (var row in SegmentedToys()) all.Add((string)row[0], (int)row[1], NextInBuildOrder((int)row[1]));
        return all;
    }

    [Theory]
    [MemberData(nameof(PouredToys))]
    public void The_replay_fills_presses_finishes_and_moves_on_to_the_next_toy(string replay, int level, int next)
    {
        var watch = ReplayWatch.Play(ReplayPath(replay), DataDir);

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
    public void The_replay_fills_every_segment_with_every_material_presses_each_into_a_piece_of_those_colours_and_finishes(
        string replay, int level, int minFill)
    {
        var watch = ReplayWatch.Play(ReplayPath(replay), DataDir);
        int next = NextInBuildOrder(level);

        Assert.Equal(level, watch.StartLevel);
        // The plane never allows finishing the filling: the filled pattern is what shows the button.
        Assert.False(watch.FillThresholdPassed, "the progress plane passed its fill threshold by itself");
        Assert.True(watch.FillFinishShownFrame > 0, "the finish button never showed while filling");
        // The bar follows the drops, not the plane, and is full by the time the pattern is.
        Assert.True(watch.FillSliderPeak > 0.9f, $"fill slider peaked at {watch.FillSliderPeak}");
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

        // Every grain was pressed: none is left in play, all are back in their pools.
        var pressed = watch.AtCompletion!;
        Assert.Empty(pressed.Grains);
        Assert.Equal(filled.IdleInPools + filled.Grains.Count, pressed.IdleInPools);
        // One piece per segment, though the replay also taps during a stroke and presses the last segment twice.
        Assert.Equal(filled.Segments.Count, pressed.Shapes.Count);
        foreach (var s in filled.Segments)
        {
            var shape = Assert.Single(pressed.Shapes, p => s.Holds(p.Position));
            Assert.True(shape.Beads.Count >= 100, $"the piece in {s.Name} has {shape.Beads.Count} particles");
            Assert.All(shape.Beads, b => Assert.True(s.Holds(b.Position), $"a particle of the piece in {s.Name} lies at {b.Position}"));

            // The colours poured into the segment come back in the piece, each particle drawn in its own material.
            var poured = filled.Grains.Where(g => s.Holds(g.Position)).Select(g => Hue(g.Material!.Color)).Distinct().ToList();
            Assert.All(shape.Beads, b => Assert.True(b.OwnMaterial, $"a particle of the piece in {s.Name} draws a shared material"));
            var hues = shape.Beads.Select(b => Hue(b.Color)).ToList();
            Assert.All(hues, h => Assert.True(poured.Any(p => HueDistance(h, p) < 0.01f), $"the piece in {s.Name} has a particle of hue {h}"));
            Assert.All(poured, p => Assert.True(hues.Any(h => HueDistance(h, p) < 0.01f), $"the piece in {s.Name} has no particle of hue {p}"));

            // The soap under the piece is pressed down below it: no particle sinks into the soap.
            var centre = new Vector2(shape.Position.X, shape.Position.Z);
            float reach = shape.Beads.Max(b => Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), centre) + b.Radius);
            float soapUnder = pressed.Surface.Where(v => Vector2.Distance(new Vector2(v.X, v.Z), centre) < reach).Max(v => v.Y);
            float lowestBead = shape.Beads.Min(b => b.Position.Y - b.Radius);
            Assert.True(soapUnder < lowestBead, $"in {s.Name} the soap reaches {soapUnder}, the piece's lowest particle {lowestBead}");
        }
        Assert.True(pressed.LowestSurface < filled.LowestSurface, "the press left the surface where it was");

        Assert.True(watch.EndPanelFrame > 0, "the end panel never showed");
        Assert.True(watch.NextLevelFrame > watch.EndPanelFrame, "next toy did not load a level after the end panel showed");
        Assert.Equal(next, watch.FinalLevel);
        AssertReports(level, next);
    }

    /// <summary>
    /// The soap's stamp over each cup: wherever its aim ring shows (the spot under it), the press comes down, and
    /// the stamp is free again once the stroke ends; with its head over a cup's wall or rim, the press is refused.
    /// </summary>
    [Fact]
    public void The_soap_stamp_presses_wherever_its_aim_ring_shows_and_never_over_a_cup_wall()
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", "2", "--data-dir", DataDir]), interactive: false);
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += HeadlessRunner.FrameTime) session.Frame(HeadlessRunner.FrameTime);
        }
        Run(0.1f);
        LevelController.Instance!.FinishedMode();
        Run(1);
        // Held where a finger carries it (the press plane at 0.6 and the drag's lift of 1), not where it rests on the table.
        const float carriedY = 1.6f;
        var press = Assert.Single(session.Scene.FindObjectsOfType<PressDragTapAction>());
        var stamp = press.GetComponentInParent<DragObject>()!;
        var aim = stamp.GetComponent<DragInstrument>()!;
        int spotLayer = Layers.NameToLayer("StampSpot");
        var spots = session.Scene.FindObjectsOfType<BoxCollider>().Where(b => b.SceneObject.Layer == spotLayer).ToList();
        var cups = session.Scene.FindObjectsOfType<FormDragTarget>();
        Assert.Equal(3, cups.Count);

        bool AimShows(Vector3 over)
        {
            stamp.Transform.Position = over;
            Run(0.2f);
            return aim.IsAboveTarget;
        }

        foreach (var cup in cups)
        {
            var c = cup.Transform.Position;
            var spot = spots.OrderBy(b => Vector2.Distance(new(b.Transform.Position.X, b.Transform.Position.Z), new(c.X, c.Z))).First();
            var half = spot.Size * spot.Transform.LossyScale * 0.5f * 0.95f;
            var centre = new Vector3(spot.Transform.Position.X, carriedY, spot.Transform.Position.Z);
            foreach (var corner in new[] { Vector3.Zero, new(half.X, 0, half.Z), new(-half.X, 0, half.Z), new(half.X, 0, -half.Z), new(-half.X, 0, -half.Z) })
            {
                Assert.True(AimShows(centre + corner), $"no aim ring over {cup.SceneObject.Name} at {corner}");
                press.Tap(stamp);
                Assert.True(press.IsAnimationGoing, $"the stamp refused to press {cup.SceneObject.Name} at {corner}, where its ring shows");
                Run(1.2f);
                Assert.False(press.IsAnimationGoing);
                Assert.True(stamp.CanBeDragedOrTaped, "the stamp stayed locked after its stroke");
            }
            // The head is 0.6 in radius, the cup's walls stand 0.75 from its centre and its rim reaches 0.95.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                foreach (float off in new[] { 0.2f, 0.85f })
                {
                    var over = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * off;
                    Assert.False(AimShows(over), $"the aim ring shows {off} from the centre of {cup.SceneObject.Name}");
                    press.Tap(stamp);
                    Assert.False(press.IsAnimationGoing, $"the stamp pressed {off} from the centre of {cup.SceneObject.Name}, over its wall");
                }
            }
        }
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
            code = App.Run(["--headless", "--replay", ReplayPath(replay), "--data-dir", DataDir]);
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
        var records = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"))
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

    private static int NextInBuildOrder(int level) => (level + 1) % new LevelCatalog(Path.Combine(TestPaths.RepoRoot(), "levels")).Count;

    private static float Hue(ColorRgba c)
    {
        ColorHsv.RgbToHsv(c, out float h, out _, out _);
        return h;
    }

    private static float HueDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1f - d);
    }

    private static (string, string) Event(JsonElement e)
        => (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!);

    private static string ReplayPath(string name) => TestPaths.Replay(name);
}
