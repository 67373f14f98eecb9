/*
 * Checks the finish show: the animator trigger, hidden props, particles, and the camera and light
 * moves. Each test builds a FlowLevel with a chosen move duration, runs one frame, calls Animate,
 * and then steps to a frame where one part of the show must be under way or done. The timing rests
 * on frames of 1/60 s, a toy clip of half a second and the sparkle starting once the camera has
 * arrived.
 */
using System.Numerics;
using Mechanics.Animations;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Flow;

public sealed class FinishTurnAnimationTests
{
    [Fact]
    public void TheShowFiresTheTriggerHidesTheStageAndPlaysTheParticles()
    {
        using var level = new FlowLevel(moveDuration: 1f);
        level.Run(1);

        level.Finish.Animate();

        Assert.True(level.Animator.IsPlaying);
        Assert.False(level.Stage.ActiveSelf);
        Assert.True(level.Confetti.IsPlaying);
        Assert.False(level.Sparkle.IsPlaying);
        Assert.Equal(1f, level.Finish.MoveDuration);
        // The toy's clip lasts 0.5 s, so 36 frames are enough for it to reach its last key of 1.5.
        level.RunSeconds(0.6f);
        Assert.Equal(new Vector3(1.5f), level.Toy.LocalScale);
    }

    [Fact]
    public void TheCameraAndTheLightReachTheirEndPosesAndTheSparkleFollowsTheCamera()
    {
        using var level = new FlowLevel(moveDuration: 1f);
        level.Run(1);
        level.Finish.Animate();

        level.Run(30);
        Assert.False(level.Sparkle.IsPlaying);
        Assert.NotEqual(FlowLevel.CameraEndPosition, level.Camera.Transform.Position);

        // The 1 s move takes 60 frames; with the 30 above this makes 61, one spare in case the
        // summed float steps fall just short of a second.
        level.Run(31);
        Assert.Equal(FlowLevel.CameraEndPosition, level.Camera.Transform.Position);
        AssertRotation(FlowLevel.CameraEndRotation, level.Camera.Transform.Rotation);
        AssertRotation(FlowLevel.LightEndRotation, level.Light.Rotation);
        Assert.True(level.Sparkle.IsPlaying);
    }

    [Fact]
    public void TheLightTurnsTheShortWayRound()
    {
        using var level = new FlowLevel(moveDuration: 1f, extra: l =>
        {
            l.Light.EulerAngles = new Vector3(0, 170, 0);
            l.Finish.Set("lightEndRotation", new Vector3(0, -170, 0));
        });
        level.Run(1);
        level.Finish.Animate();

        // Halfway, from 170° to 190° (= -170°) passes 180°, not 0°.
        level.Run(30);
        // Forward is +Z at 0° and -Z at 180°, so the long way round would give Z near +1 at this
        // point.
        var forward = Vector3.Transform(Vector3.UnitZ, level.Light.Rotation);
        Assert.True(forward.Z < -0.98f, $"forward {forward}");
    }

    [Fact]
    public void EmptyListsStillFireTheTriggerAndMoveTheCamera()
    {
        using var level = new FlowLevel(moveDuration: 0.5f, extra: l => l.Finish
            .Set("finishParticles", new List<ParticleEffect>())
            .Set("toDisable", new List<SceneObject>()));
        level.Run(1);

        level.Finish.Animate();
        level.RunSeconds(0.6f);

        Assert.Equal(new Vector3(1.5f), level.Toy.LocalScale);
        Assert.True(level.Stage.ActiveSelf);
        Assert.Equal(FlowLevel.CameraEndPosition, level.Camera.Transform.Position);
    }

    [Fact]
    public void ASecondShowFiresAgainAndStartsFromWhereTheFirstLeftOff()
    {
        using var level = new FlowLevel(moveDuration: 1f);
        level.Run(1);
        level.Finish.Animate();
        // Just over half a second: the toy's clip has finished while the 1 s camera move is only
        // about halfway, so the second show interrupts one and replays the other.
        level.Run(31);
        var halfway = level.Camera.Transform.Position;

        Assert.Equal(new Vector3(1.5f), level.Toy.LocalScale);

        level.Finish.Animate();
        level.Run(1);

        // The clip starts over.
        Assert.True(level.Toy.LocalScale.X < 1.1f);
        // The new tween starts at the pose the first one had reached.
        Assert.True(Vector3.Distance(halfway, level.Camera.Transform.Position) < 0.2f);
        level.RunSeconds(1.1f);
        Assert.Equal(FlowLevel.CameraEndPosition, level.Camera.Transform.Position);
    }

    private static void AssertRotation(Vector3 euler, Quaternion actual)
    {
        // A quaternion and its negation are the same rotation, so the dot product is taken without
        // its sign; 0.9999 allows about 1.6° of difference.
        var expected = Euler.ToQuaternion(euler);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {euler}, got {Euler.FromQuaternion(actual)}");
    }
}
