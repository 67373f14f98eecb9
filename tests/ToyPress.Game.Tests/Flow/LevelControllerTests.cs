/*
 * Drives whole levels through the LevelController, from filling to pressing to the finished show,
 * and checks what the player and the analytics sink see. A test builds a FlowLevel, runs frames,
 * clicks the finish button or calls FinishedMode, and then reads the timeline, the sink records
 * and the tool states. LevelController.Instance is static and outlives a single level, so the
 * first three tests cover who holds it when levels overlap, are abandoned or are disposed.
 * PressStage brings a level to the point just before the finishing press for the tests that only
 * care about what follows.
 */
using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Services;
using VerticesOperations;

namespace ToyPress.Game.Tests.Flow;

public sealed class LevelControllerTests
{
    [Fact]
    public void ASecondControllerDestroysItsOwnObjectAndTheFirstKeepsTheLevel()
    {
        LevelController? second = null;
        // The callback runs inside the FlowLevel constructor, when the level's own controller
        // already exists, so this controller is the later one. It gets the same checkbox and
        // plane, which would let it react to them if it survived.
        using var level = new FlowLevel(extra: l =>
        {
            second = l.Scene.CreateObject("Second Level").AddComponent<LevelController>()
                .Set("finnishedCheckbox", l.Checkbox)
                .Set("vertexMovePlane", (VertexProgress)l.Plane);
        });
        // One frame is run first, so the start report has been sent and the surplus object is gone
        // when the assertions read them.
        level.Run(1);

        Assert.Same(level.Controller, LevelController.Instance);
        Assert.True(second!.SceneObject.IsDestroyed);
        // The whole list is compared, so a start report from the second controller would fail here
        // as an extra record.
        Assert.Equal(new[] { new AnalyticsRecord("level_started", "-1") }, level.Sink.Records);

        // Only the first controller listens to the plane: one pass over the threshold shows the button once.
        level.SetSurface(raised: true);
        level.Run(7);
        Assert.True(level.ButtonShown);
    }

    [Fact]
    public void A_controller_left_in_a_scene_that_was_replaced_without_clearing_does_not_block_the_next_level()
    {
        // Left undisposed on purpose: its controller must still be registered when the next level
        // is built.
        var abandoned = new FlowLevel();
        abandoned.Run(1);

        using var next = new FlowLevel();
        // No frame has run on the new level, so it must take over the instance while it is being
        // built.
        Assert.Same(next.Controller, LevelController.Instance);
        Assert.False(next.Controller.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AnUnloadedControllerLeavesTheInstanceEmptyForTheNextLevel()
    {
        var level = new FlowLevel();
        level.Run(1);
        Assert.Same(level.Controller, LevelController.Instance);

        // Disposed by hand instead of with a using, because the empty instance has to be observed
        // before another level fills it.
        level.Dispose();
        Assert.Null(LevelController.Instance);

        using var next = new FlowLevel();
        Assert.Same(next.Controller, LevelController.Instance);
        Assert.False(next.Controller.SceneObject.IsDestroyed);
    }

    [Fact]
    public void FillPressAndFinishRunInOrderWithTheirLinesEventsAndReports()
    {
        using var level = new FlowLevel(moveDuration: 1f);
        level.Run(1);
        Assert.Equal(new[] { new AnalyticsRecord("level_started", "-1") }, level.Sink.Records);

        // Filling: the pattern shows the button.
        level.Segments[0].ParticlesAdded();
        // No frame runs between this call and the assertion, so the button has to appear directly
        // on the segment's notification.
        level.Segments[1].ParticlesAdded();
        Assert.True(level.ButtonShown);
        Assert.True(level.Plane.IsFillMode);

        // The surface has risen, so the press stage starts with nothing pressed yet.
        level.SetSurface(raised: true);
        level.Run(7);
        // Cleared after the frames have run, so that the comparisons below see only what the click
        // causes.
        level.Timeline.Clear();
        level.FinishButton.Click();

        // The raw timeline includes the progress line, while Flow, compared in full on the next
        // line, leaves it out. Together they show that progress is recomputed right after the mode
        // ends.
        Assert.Equal(new[] { "Finished Mode", "Updating Progress" }, level.Timeline.Take(2));
        Assert.Equal(new[] { "Finished Mode", "event: press stage start", "Finished Filling" }, level.Flow);
        Assert.False(level.Plane.IsFillMode);
        // The click alone must switch the plane to pressing and recompute: with the surface still
        // raised, nothing counts as pressed, and the old fill progress must not linger.
        Assert.Equal(0f, level.Plane.DisplayProgress);
        Assert.False(level.ButtonShown);
        Assert.True(level.PressTool.SceneObject.ActiveSelf);

        // The press tool is active from the click on, but the fill tool is switched off only once
        // its move has ended, hence the wait of one move plus a 0.1 s margin.
        level.RunSeconds(FlowLevel.ToolMoveDuration + 0.1f);
        Assert.False(level.FillTool.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 2), level.PressTool.Transform.Position);
        Assert.False(level.ButtonShown);

        // Pressing: the plane shows the button again once the surface is down.
        level.SetSurface(raised: false);
        level.Run(7);
        Assert.True(level.ButtonShown);

        level.Timeline.Clear();
        // The same button now ends the press stage, because the first click already moved the
        // controller on from filling.
        level.FinishButton.Click();

        Assert.Equal(new[] { "event: level completed" }, level.Flow);
        Assert.False(level.ButtonShown);
        Assert.False(level.Stage.ActiveSelf);
        Assert.True(level.Confetti.IsPlaying);
        var finished = level.Sink.Records[^1];
        Assert.Equal(new AnalyticsRecord("level_finished", "-1", true, 1f, null), finished);
        // One start and one finish: the change from filling to pressing sends no report of its
        // own.
        Assert.Equal(2, level.Sink.Records.Count);

        level.RunSeconds(FlowLevel.ToolMoveDuration + 0.1f);
        Assert.False(level.PressTool.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void TheEndPanelComesMoveDurationAfterTheFinishingPress(float moveDuration)
    {
        using var level = PressStage(moveDuration);
        level.FinishButton.Click();

        // The delay as a number of frames. The panel must be hidden one frame before that count
        // and visible one frame after it, which leaves room for rounding in the summed frame
        // times.
        int frames = (int)MathF.Round(moveDuration / FlowLevel.Dt);
        level.Run(frames - 1);
        Assert.False(level.PanelShown);
        level.Run(2);
        Assert.True(level.PanelShown);
    }

    [Fact]
    public void WithNoMoveDurationThePanelFollowsAtTheNextFrame()
    {
        using var level = PressStage(0f);
        level.FinishButton.Click();
        // Even with a zero duration the panel does not open inside the click; it takes one frame,
        // which also puts the camera at its end position.
        Assert.False(level.PanelShown);

        level.Run(1);

        Assert.True(level.PanelShown);
        Assert.Equal(FlowLevel.CameraEndPosition, level.Camera.Transform.Position);
    }

    [Fact]
    public void APressedLevelCanBeFinishedAgainWithEverythingRepeated()
    {
        using var level = PressStage(0.5f);
        level.FinishButton.Click();
        // 0.6 s is just past the 0.5 s duration, so the first show has ended before the second
        // click.
        level.RunSeconds(0.6f);
        Assert.True(level.PanelShown);

        // The press progress is still above its threshold: the next update brings the button back.
        Assert.True(level.ButtonShown);
        level.Timeline.Clear();
        level.FinishButton.Click();

        Assert.Equal(new[] { "event: level completed" }, level.Flow);
        Assert.Equal(2, level.Sink.Records.Count(r => r.Event == "level_finished"));
    }

    [Fact]
    public void TheFinalPressRunsOnTheGivenObjectBeforeTheShow()
    {
        // Assigned in the callback, which runs while PressStage builds the level, so it is set by
        // the time the test uses it.
        DragObject? tool = null;
        using var level = PressStage(1f, l =>
        {
            var o = l.Scene.CreateObject("Final Press Tool");
            o.Transform.Position = new Vector3(0, 2, 0);
            tool = o.AddComponent<DragObject>();
            var flat = AnimationCurve.Constant(0, 1, 0);
            var rise = AnimationCurve.Linear(0, 0, 1, 1);
            // The start delay and the animation time add up to 0.7 s (0.2 + 0.5) and the delay
            // curve is flat at zero, so the press fits in the 1 s run below. With the height curve
            // constant at 1, the surface should top out at exactly maxY, 0.3.
            var press = o.AddComponent<VertexMoveTapAction>()
                .Set("radius", 10f)
                .Set("maxY", 0.3f)
                .Set("limitY", 5f)
                .Set("centerAnimationTime", 0.5f)
                .Set("startDelay", 0.2f)
                .Set("distanceToHightCurve", AnimationCurve.Constant(0, 1, 1))
                .Set("delayCurve", flat)
                .Set("yToTimeCenter", rise)
                .Set("yToTimeSides", rise)
                .Set("paintColor", new ColorRgba(1, 0.3f, 0.6f, 1))
                .Set("useLevelMeshAndPlane", true);
            l.Controller.Set("isFinalPress", true).Set("finalPress", press).Set("dragObjectForFinalPress", tool);
        });

        level.FinishButton.Click();
        // The tool is locked from the click and released when the press has ended, so the player
        // cannot move it in between.
        Assert.False(tool!.CanBeDragedOrTaped);

        level.RunSeconds(1f);
        Assert.True(tool.CanBeDragedOrTaped);
        // The highest vertex of the plane's mesh shows that the press really deformed the level's
        // own surface.
        var top = level.Plane.PlaneMeshFilter!.Mesh.Vertices.Max(v => v.Y);
        Assert.Equal(0.3f, top, 3);
        Assert.True(level.PanelShown);
    }

    [Fact]
    public void WithoutInstrumentsTheStagesStillChangeAndLog()
    {
        using var level = new FlowLevel(extra: l => l.Controller
            .Set("fillObjects", new List<DragInstrument>())
            .Set("pressObjects", new List<DragInstrument>()));
        level.Run(1);
        level.Timeline.Clear();

        // Called directly instead of through the button: the first call ends filling, the second
        // ends pressing. Empty instrument lists must not stop either change.
        level.Controller.FinishedMode();
        level.Controller.FinishedMode();

        Assert.Equal(new[] { "Finished Mode", "event: press stage start", "Finished Filling", "event: level completed" }, level.Flow);
    }

    // A level in the press stage with its surface down, so the button is back for the finishing press.
    private static FlowLevel PressStage(float moveDuration, Action<FlowLevel>? extra = null)
    {
        // The order matters. The surface is raised before the click so that pressing starts
        // unfinished, and lowered afterwards so that the plane brings the button back. The final
        // assertion makes a broken setup fail here and not in the calling test. The caller owns
        // the level and disposes it.
        var level = new FlowLevel(moveDuration: moveDuration, extra: extra);
        level.SetSurface(raised: true);
        level.Run(7);
        level.FinishButton.Click();
        level.SetSurface(raised: false);
        level.Run(7);
        Assert.True(level.ButtonShown);
        return level;
    }
}
