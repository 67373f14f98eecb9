using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;
using UI.Tutorial;
using Xunit;

namespace ToyPress.Game.Tests.Tutorial;

/// <summary>The hint about the tool resting at the start point: its verb's gesture, its caption, what is left of it.</summary>
public sealed class ToolHintTests
{
    private static void StartHint(TutorialLevel t) => t.RunSeconds(TutorialLevel.InitDelay + 0.1f);

    [Theory]
    [InlineData(ControlType.DragAndTap, "Drag it over the toy")]
    [InlineData(ControlType.DragAndRelease, "Let go over the toy")]
    [InlineData(ControlType.DragAndWait, "Hold it still over the toy")]
    public void The_hand_plays_the_verb_of_the_tool_at_the_start_point_with_its_caption(ControlType verb, string caption)
    {
        using var t = new TutorialLevel(targets: 1, tool: verb);
        StartHint(t);
        Assert.True(t.HandShown);
        var g = Assert.IsType<HandGesture>(t.Hand.Gesture);
        Assert.Equal(verb, g.Verb);
        Assert.Equal(HintStep.Carry, g.Step);
        Assert.Same(t.Tool, t.Manager.Hint.Tool);
        Assert.Equal(caption, t.CaptionShown);
        // The finger starts on the tool and its loop ends at the hint's target.
        var tool = t.Tool!.Transform.Position;
        Assert.Equal(tool.X, g.At(0).Position.X, 3);
        Assert.Equal(tool.Z, g.At(0).Position.Z, 3);
        Assert.Equal(t.Targets[0].Position.X, g.At(g.Duration - 0.01f).Position.X, 3);
    }

    [Fact]
    public void A_tap_tool_put_down_over_its_target_gets_only_the_tap_where_it_stands_and_the_next_words()
    {
        using var t = new TutorialLevel(targets: 2, tool: ControlType.DragAndTap);
        StartHint(t);
        var start = t.FillStarts[0].Position;
        Assert.Equal(HintStep.Carry, t.Hand.Gesture!.Step);

        t.PutToolOverTarget();
        Assert.Equal(HintStep.Use, t.Hand.Gesture!.Step);
        Assert.Equal("Tap to use it", t.CaptionShown);
        var at = ToolHint.TouchPoint(t.Tool!);
        var hand = t.Hand.TutorHand.Transform;
        bool pressed = false;
        for (int i = 0; i < 180; i++)
        {
            t.Run(1);
            // No glide any more: the hand never leaves the tool, and it presses it.
            Assert.Equal(at.X, hand.Position.X, 3);
            Assert.Equal(at.Z, hand.Position.Z, 3);
            Assert.True(Vector3.Distance(hand.Position, start) > 1f);
            pressed |= t.Hand.Pose.Press > 0.9f;
        }
        Assert.True(pressed);

        // The tap done, the next target's hint again needs only the tap: the tool is still over the toy.
        var first = t.ShownTarget;
        t.TapTool();
        Assert.Contains(t.Log, l => l.StartsWith("tap Tool", StringComparison.Ordinal));
        Assert.NotSame(first, t.Hand.EndPoint);
        Assert.Equal(HintStep.Use, t.Hand.Gesture!.Step);
    }

    [Fact]
    public void The_hand_hides_while_the_tool_is_carried_and_comes_back_when_it_is_let_go_undone()
    {
        using var t = new TutorialLevel(targets: 1, tool: ControlType.DragAndTap);
        StartHint(t);
        Assert.True(t.HandShown);

        t.Tool!.IsDragedByPlayer = true;
        t.RunSeconds(1f);
        Assert.False(t.HandShown);
        Assert.Equal(HintStep.None, t.Manager.Hint.Step);
        // The words stay: they say what to do with the tool in hand.
        Assert.Equal("Drag it over the toy", t.CaptionShown);

        // Let go where it was taken: the whole gesture again.
        t.Tool.IsDragedByPlayer = false;
        t.Run(1);
        Assert.True(t.HandShown);
        Assert.Equal(HintStep.Carry, t.Hand.Gesture!.Step);

        // Carried over the target and let go there: only the tap.
        t.Tool.IsDragedByPlayer = true;
        t.PutToolOverTarget();
        Assert.False(t.HandShown);
        t.Tool.IsDragedByPlayer = false;
        t.Run(1);
        Assert.True(t.HandShown);
        Assert.Equal(HintStep.Use, t.Hand.Gesture!.Step);
        Assert.DoesNotContain("No Targets, Stopping", t.Log);
    }

    [Fact]
    public void A_tool_let_go_on_one_target_is_shown_carried_on_from_there_to_the_next()
    {
        using var t = new TutorialLevel(targets: 2, tool: ControlType.DragAndRelease);
        StartHint(t);
        t.DragToolOverTarget();
        Assert.True(t.HandShown);
        var g = t.Hand.Gesture!;
        // Letting go was the verb, so there is no use left to show in place: the whole move again, from the tool.
        Assert.Equal(HintStep.Carry, g.Step);
        var at = ToolHint.TouchPoint(t.Tool!);
        Assert.Equal(at.X, g.At(0).Position.X, 3);
        Assert.Equal(at.Z, g.At(0).Position.Z, 3);
        Assert.Equal("Let go over the toy", t.CaptionShown);
    }

    [Fact]
    public void A_let_go_on_the_target_is_the_performed_action_and_the_last_one_hides_hand_and_caption()
    {
        using var t = new TutorialLevel(targets: 1, tool: ControlType.DragAndRelease);
        StartHint(t);
        t.DragToolOverTarget();
        Assert.Contains(t.Log, l => l.StartsWith("tap Tool", StringComparison.Ordinal));
        Assert.Equal(1, t.Log.Count(l => l == "No Targets, Stopping"));
        Assert.False(t.HandShown);
        Assert.Null(t.CaptionShown);
        Assert.Equal(TaughtVerbs.Bit(ControlType.DragAndRelease), t.Store.GetInt(TaughtVerbs.DefaultKey));
    }
}
