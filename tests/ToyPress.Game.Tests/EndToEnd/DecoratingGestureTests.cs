using System.Numerics;
using Game;
using Mechanics.Decorating;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bath bomb played from its replay up to the decorating step, then a finger of the test's own: a tap lays a
/// topping on the top, a slow drag moves it along the top, a quick swipe flicks it off.
/// </summary>
public sealed class DecoratingGestureTests : ProgramRunTests
{
    public DecoratingGestureTests() : base("toypress-decorating-")
    {
    }

    [Fact]
    public void A_tap_lays_a_topping_a_drag_moves_it_along_the_top_and_a_swipe_flicks_it_off()
    {
        var options = OptionParser.Parse(["--headless", "--replay", TestPaths.Replay("05-bathbomb.replay.jsonl"), "--data-dir", DataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        DecoratingStep? step = null;
        for (int frame = 1; frame <= session.ReplayLastFrame && step is null; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            if (LevelController.Instance?.Decorating is { IsActive: true } active) step = active;
        }
        Assert.NotNull(step);
        Assert.Empty(step.Placed);

        var finger = new ScriptedPointer();
        Pointer.Source = finger;
        var camera = Camera.Main!;
        Vector2 ScreenOf(Vector3 w) { var s = camera.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        void Run(int frames) { for (int i = 0; i < frames; i++) session.Frame(HeadlessRunner.FrameTime); }
        int Now() => Time.FrameCount;

        var a = ScreenOf(new Vector3(-0.6f, 1.13f, 0.4f));
        var b = ScreenOf(new Vector3(0.7f, 1.13f, -0.3f));
        Assert.True(step.SurfaceHit(a, out var atA), "the first spot is not on the top");
        Assert.True(step.SurfaceHit(b, out var atB), "the second spot is not on the top");

        finger.Down(Now() + 1, a.X, a.Y).Up(Now() + 4, a.X, a.Y);
        Run(30);
        var piece = Assert.Single(step.Placed);
        Assert.Contains(piece, step.Toy.SceneObject.GetComponentsInChildren<Topping>());
        Assert.True(Vector3.Distance(piece.Transform.Position, atA.Point + atA.Normal * piece.Lift) < 0.01f, $"laid at {piece.Transform.Position}, tapped at {atA.Point}");
        Assert.True(Vector3.Dot(piece.Transform.Up, atA.Normal) > 0.999f, $"up {piece.Transform.Up}, normal {atA.Normal}");

        // A slow drag, held still before it is let go: the piece follows and stays.
        int start = Now() + 1;
        finger.Down(start, a.X, a.Y);
        for (int i = 1; i <= 30; i++)
        {
            var p = Vector2.Lerp(a, b, i / 30f);
            finger.Move(start + i, p.X, p.Y);
        }
        finger.Up(start + 45, b.X, b.Y);
        Run(60);
        Assert.Same(piece, Assert.Single(step.Placed));
        Assert.True(Vector3.Distance(piece.Transform.Position, atB.Point + atB.Normal * piece.Lift) < 0.01f, $"dragged to {piece.Transform.Position}, let go over {atB.Point}");

        // A quick swipe off the toy: gone from the list at once, destroyed once it has flown.
        var away = b + new Vector2(260, -120);
        start = Now() + 1;
        finger.Down(start, b.X, b.Y).Move(start + 1, b.X + 40, b.Y - 20).Move(start + 2, b.X + 130, b.Y - 60).Up(start + 3, away.X, away.Y);
        Run(60);
        Assert.Empty(step.Placed);
        Assert.False(piece.IsPresent(), "the flicked topping is still in the scene");
    }
}
