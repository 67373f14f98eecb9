/*
 * Checks the finish button, its label and pulsing check mark, and the end panel's click handlers,
 * using a FlowLevel built in code. The tests activate the controls directly, or raise the surface
 * so the height plane does it, then step frames and read listener counts, scales and the number of
 * live tweens. Those counts show whether repeated activation piles up handlers or animations. Each
 * test runs some frames before it touches the controls or reads them.
 */
using System.Numerics;

namespace ToyPress.Game.Tests.Flow;

public sealed class FinishControlsTests
{
    [Fact]
    public void ActivateShowsTheButtonAndItsLabelAndHandsThePressToTheController()
    {
        using var level = new FlowLevel();
        level.Run(1);

        level.Checkbox.Activate();

        Assert.True(level.FinishButton.SceneObject.ActiveSelf);
        Assert.True(level.FinishLabel.SceneObject.ActiveSelf);
        Assert.Equal(1, level.FinishButton.OnClick.ListenerCount);

        // Emptied so that Flow[0] is the first game line written because of the click, not one
        // left from the start of the level.
        level.Timeline.Clear();
        level.FinishButton.Click();
        Assert.Equal("Finished Mode", level.Flow[0]);
        Assert.False(level.FinishButton.SceneObject.ActiveSelf);
        Assert.False(level.FinishLabel.SceneObject.ActiveSelf);
        Assert.Equal(0, level.FinishButton.OnClick.ListenerCount);
    }

    [Fact]
    public void ActivatingTwiceKeepsOneClickHandlerAndOnePulse()
    {
        using var level = new FlowLevel();
        level.Run(1);

        level.Checkbox.Activate();
        level.Checkbox.Activate();
        Assert.Equal(1, level.FinishButton.OnClick.ListenerCount);
        // Two label tweens and the first step of the one pulse.
        Assert.Equal(3, level.Scene.Tweens.Count);

        // After 1.5 s the two label tweens have ended and one pulse step is left. It is still one
        // 5 s later, so each step gives way to the next instead of adding to it.
        level.RunSeconds(1.5f);
        Assert.Equal(1, level.Scene.Tweens.Count);
        level.RunSeconds(5f);
        Assert.Equal(1, level.Scene.Tweens.Count);

        level.FinishButton.Click();
        Assert.Equal(0, level.FinishButton.OnClick.ListenerCount);
    }

    [Fact]
    public void TheCheckMarkKeepsPulsingWhileThePlaneShowsTheButtonAtEveryUpdate()
    {
        using var level = new FlowLevel();
        level.SetSurface(raised: true);
        level.Run(7);
        Assert.True(level.ButtonShown);
        level.RunSeconds(2f);

        var scales = new List<float>();
        // Sampling 240 frames in a row covers 4 s, two full pulses of one second up and one down,
        // so both extremes must turn up.
        for (int i = 0; i < 240; i++)
        {
            level.Run(1);
            scales.Add(level.CheckMark.Transform.LocalScale.X);
        }

        Assert.True(scales.Max() > 1.19f, $"largest {scales.Max()}");
        Assert.True(scales.Min() < 1.01f, $"smallest {scales.Min()}");
        Assert.True(level.Scene.Tweens.Count < 15, $"{level.Scene.Tweens.Count} tweens");
    }

    [Fact]
    public void TheCheckMarkPulsesWhileTheLabelGrowsOnce()
    {
        using var level = new FlowLevel();
        level.Run(1);
        level.Checkbox.Activate();

        var scales = new List<float>();
        for (int second = 1; second <= 4; second++)
        {
            // A second is 60 frames and one pulse step, so the samples land on the turning points;
            // rounding to three digits absorbs float drift.
            level.RunSeconds(1f);
            scales.Add(level.CheckMark.Transform.LocalScale.X);
            Assert.Equal(new Vector3(1.2f), level.FinishLabel.Transform.LocalScale);
        }

        Assert.Equal(new[] { 1.2f, 1f, 1.2f, 1f }, scales.Select(s => MathF.Round(s, 3)));
    }

    [Fact]
    public void TheEndPanelHooksItsButtonsWhenShownAndDropsThemWhenHidden()
    {
        using var level = new FlowLevel();
        level.Run(1);
        Assert.Equal(0, level.TryAgainButton.OnClick.ListenerCount);

        level.Panel.SceneObject.SetActive(true);
        Assert.Equal(1, level.TryAgainButton.OnClick.ListenerCount);
        Assert.Equal(1, level.NextToyButton.OnClick.ListenerCount);

        level.Panel.SceneObject.SetActive(false);
        Assert.Equal(0, level.TryAgainButton.OnClick.ListenerCount);
        Assert.Equal(0, level.NextToyButton.OnClick.ListenerCount);
    }
}
