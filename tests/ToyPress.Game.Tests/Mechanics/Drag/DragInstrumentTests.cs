using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>The instrument's downward measurement and its slide in and out.</summary>
public sealed class DragInstrumentTests : IDisposable
{
    // Started by the first Update (frame 1); its 0.1 s wait is over in frame 7.
    private const int FirstMeasurement = 7;

    private static readonly Vector3 OverTarget = new(3, 1, 0);
    private static readonly Vector3 OverTable = new(-3, 1, 0);

    private readonly DragFixture f = new();
    private readonly DragObject tool;
    private readonly SceneObject aim;
    private readonly DragInstrument instrument;

    public DragInstrumentTests()
    {
        f.AddTarget(new Vector3(3, 0.05f, 0), new Vector3(2, 0.1f, 2));
        tool = f.AddObject("Tool", OverTable);
        aim = f.Scene.CreateObject("Aim", tool.Transform);
        instrument = f.AddInstrument(tool, aim, f.AddPoint("Rest", new Vector3(1, 1, 2)));
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMeasurementDecidesTheAimAndWhetherTheObjectMayBeTapped(bool overTarget)
    {
        tool.Transform.Position = overTarget ? OverTarget : OverTable;
        aim.SetActive(!overTarget);

        f.RunTo(FirstMeasurement - 1);
        Assert.False(instrument.IsAboveTarget);
        Assert.True(tool.CanBeTaped);

        f.RunTo(FirstMeasurement);
        Assert.Equal(overTarget, instrument.IsAboveTarget);
        Assert.Equal(overTarget, tool.CanBeTaped);
        Assert.Equal(overTarget, aim.ActiveSelf);
    }

    [Fact]
    public void ATargetBeyondTheRayLengthDoesNotCount()
    {
        tool.Transform.Position = OverTarget + new Vector3(0, 10, 0);
        f.RunTo(FirstMeasurement);
        Assert.False(instrument.IsAboveTarget);

        tool.Transform.Position = OverTarget + new Vector3(0, 9, 0);
        f.Run(7);
        Assert.True(instrument.IsAboveTarget);
    }

    [Fact]
    public void MeasurementsFollowEachOtherAndOverwriteOtherWrites()
    {
        tool.Transform.Position = OverTable;
        f.RunTo(FirstMeasurement);
        tool.CanBeTaped = true;

        // The next one starts in frame 8's Update and ends 0.1 s later.
        f.RunTo(FirstMeasurement + 6);
        Assert.True(tool.CanBeTaped);
        f.RunTo(FirstMeasurement + 7);
        Assert.False(tool.CanBeTaped);

        tool.Transform.Position = OverTarget;
        f.Run(7);
        Assert.True(instrument.IsAboveTarget);
        Assert.True(aim.ActiveSelf);
    }

    [Fact]
    public void ADisabledInstrumentStopsMeasuringUntilItIsEnabledAgain()
    {
        tool.Transform.Position = OverTable;
        f.RunTo(FirstMeasurement);
        instrument.Enabled = false;
        tool.Transform.Position = OverTarget;
        f.RunTo(40);
        Assert.False(instrument.IsAboveTarget);

        // Started again by frame 41's Update: over 0.1 s later, in frame 47.
        instrument.Enabled = true;
        f.RunTo(46);
        Assert.False(instrument.IsAboveTarget);
        f.RunTo(47);
        Assert.True(instrument.IsAboveTarget);
    }

    [Fact]
    public void AnInstrumentDeactivatedDuringAMeasurementMeasuresAgainOnActivation()
    {
        f.RunTo(3);
        tool.SceneObject.SetActive(false);
        f.RunTo(40);
        Assert.False(instrument.IsAboveTarget);

        tool.Transform.Position = OverTarget;
        tool.SceneObject.SetActive(true);
        // Restarted at activation (end of frame 40): over 0.1 s later, in frame 46.
        f.RunTo(45);
        Assert.False(instrument.IsAboveTarget);
        f.RunTo(46);
        Assert.True(instrument.IsAboveTarget);
        Assert.True(tool.CanBeTaped);
    }

    [Fact]
    public void InitAnimationJumpsTenToTheLeftOfItsEndPointAndSlidesThere()
    {
        var end = new Vector3(1, 1, 2);
        instrument.Set("moveDuration", 0.5f);
        tool.SceneObject.SetActive(false);

        instrument.InitAnimation();
        Assert.True(tool.SceneObject.ActiveSelf);
        Assert.Equal(end - new Vector3(10, 0, 0), tool.Transform.Position);

        f.Run(15);
        // Halfway with the default out-quad easing: three quarters of the way.
        Assert.Equal(end.X - 10 + 10 * 0.75f, tool.Transform.Position.X, 3);
        f.Run(15);
        Assert.Equal(end, tool.Transform.Position);
    }

    [Fact]
    public void ExitAnimationSlidesFiveToTheLeftAndDeactivatesThere()
    {
        instrument.Set("moveDuration", 0.5f);
        tool.Transform.Position = OverTable;

        instrument.ExitAnimation();
        f.Run(29);
        Assert.True(tool.SceneObject.ActiveSelf);
        f.Run(1);
        Assert.False(tool.SceneObject.ActiveSelf);
        Assert.Equal(OverTable - new Vector3(5, 0, 0), tool.Transform.Position);

        // Brought in again: from the end point, not from where it left.
        instrument.InitAnimation();
        Assert.Equal(new Vector3(1 - 10, 1, 2), tool.Transform.Position);
    }

    [Fact]
    public void ATouchDuringTheSlideInTakesTheToolOnlyOnceItHasArrived()
    {
        var end = new Vector3(1, 1, 2);
        instrument.Set("moveDuration", 10f);
        instrument.InitAnimation();
        // At the tap check (frame 49) the slow slide has brought the tool to about x = -7.4: the finger is on it
        // there, and then moves away.
        f.Script.At(1, true, f.ScreenOf(new Vector3(-7.4f, 1.5f, 2)));
        f.Script.At(60, true, f.ScreenOf(new Vector3(-2, 0, -2)));

        f.RunTo(100);
        Assert.True(tool.IsDragedByPlayer);
        Assert.True(instrument.IsSliding);
        // Only the slide moves it: along x on its way in, not towards the finger.
        Assert.Equal(2, tool.Transform.Position.Z, 3);
        // The slide ends in frame 600, where it put the tool: at its end point.
        f.RunTo(601);
        Assert.False(instrument.IsSliding);
        Assert.Equal(end, tool.Transform.Position);

        // Finger still down: from then on the drag has it, with the offset it was grabbed at on the drag plane.
        f.RunTo(610);
        var grabbedOnPlane = f.GroundOf(f.ScreenOf(new Vector3(-7.4f, 1.5f, 2)), 0);
        Assert.Equal(-2 + (2 - grabbedOnPlane.Z), tool.Transform.Position.Z, 1);
    }

    [Fact]
    public void AToolHeldAsItSlidesOutLeavesWithTheSlide()
    {
        instrument.Set("moveDuration", 0.5f);
        tool.Transform.Position = OverTable;
        f.Script.At(1, true, f.ScreenOf(OverTable + new Vector3(0, 0.5f, 0)));
        f.Script.At(60, true, f.ScreenOf(new Vector3(2, 0, 2)));
        f.RunTo(59);
        Assert.True(tool.IsDragedByPlayer);

        instrument.ExitAnimation();
        f.Run(40);
        Assert.False(tool.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(OverTable - new Vector3(5, 0, 0), tool.Transform.Position) < 0.01f,
            $"left at {tool.Transform.Position}");
    }
}
