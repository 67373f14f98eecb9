/*
 * Lets the bot play a level until the finish panel shows, then runs 180 more frames and checks
 * that the toy has turned and that each pressed piece still lies near a cup. The test steps the
 * session itself, while Screen and Pointer.Source are static and must be set up around its
 * creation.
 */
using System.Numerics;
using Bot;
using Game;
using Mechanics.Drag;
using Mechanics.Pressing;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>On the end card the made toy turns, and the pieces pressed into it turn with it, each staying in its cup.</summary>
public sealed class EndCardTurnTests : ProgramRunTests
{
    public EndCardTurnTests() : base("toypress-turn-")
    {
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_pressed_pieces_turn_with_the_toy_and_stay_in_their_cups(int level)
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        Pointer.Source = new PlayerBot(1);
        bool CardShows() => LevelController.Instance?.FinishedPanel is { } panel && panel.SceneObject.ActiveInHierarchy;
        // The cap of 4000 frames turns a bot that gets stuck into a failed assert instead of an
        // endless loop.
        for (int frame = 0; frame < 4000 && !CardShows(); frame++) session.Frame(HeadlessRunner.FrameTime);
        Assert.True(CardShows(), "the end card never showed");
        var cups = session.Scene.FindObjectsOfType<FormDragTarget>();
        var toy = cups[0].Transform.Parent!;
        var before = toy.Rotation;
        for (int i = 0; i < 180; i++) session.Frame(HeadlessRunner.FrameTime);
        // The angle between two rotations is 2·acos(|dot|). Abs is needed because q and -q are the
        // same rotation, and Clamp keeps a rounded 1.0000001 from giving NaN. A dot of 0.966 is
        // about 30°.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, toy.Rotation)), 0, 1)) * 180 / MathF.PI;
        Assert.True(turned > 30, $"the toy turned only {turned:0}°");
        var pieces = session.Scene.FindObjectsOfType<PressShape>();
        Assert.Equal(cups.Count, pieces.Count);
        foreach (var piece in pieces)
        {
            var p = piece.Transform.Position;
            // Measured in the X-Z plane, so a piece's height over its cup does not count.
            float nearest = cups.Min(c => new Vector2(c.Transform.Position.X - p.X, c.Transform.Position.Z - p.Z).Length());
            Assert.True(nearest < 0.25f, $"a piece at {p} is {nearest:0.00} from the nearest cup's middle after the toy turned {turned:0}°");
        }
    }
}
