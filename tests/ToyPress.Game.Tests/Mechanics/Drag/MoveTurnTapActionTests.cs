/*
 * Checks the tap actions that move or turn an object to a set pose and back, counting the frames
 * of each way. A test adds an action, calls Tap directly or queues a touch through the fixture,
 * then steps frames and compares the pose with the eased value or waits for an end pose with
 * FramesUntil. The way out takes twice the animation time and the way back the time divided by
 * 0.49, so the two frame counts differ and must be changed together with AnimationTime.
 * CanBeDragedOrTaped shows whether a blocking action still holds the object.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>The there-and-back animations of the move and turn tap actions.</summary>
public sealed class MoveTurnTapActionTests : IDisposable
{
    // 1.01 × 2 = 2.02 s is 122 frames; 1.01 / 0.49 = 2.061 s is 124.
    private const float AnimationTime = 1.01f;
    private const int OutFrames = 122;
    private const int BackFrames = 124;

    private readonly DragFixture f = new();
    private readonly DragObject a;

    public MoveTurnTapActionTests()
    {
        // The list of tap actions is emptied so that a touch runs only what a test adds, and one
        // frame passes before the first tap.
        a = f.AddObject("A", new Vector3(1, 0.5f, 2));
        a.TapActions.Clear();
        f.Run(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Eases in: the value runs from 0 to 1 but starts slowly, so half the time gives only 1 − cos
    /// 45°, about 0.29 of the way.
    /// </summary>
    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    /// <summary>
    /// Steps first and tests afterwards, so the smallest result is 1, even for a condition that
    /// already holds. The limit turns an animation that never arrives into a failure instead of an
    /// endless loop.
    /// </summary>
    private int FramesUntil(Func<bool> condition, int limit = 1000)
    {
        for (int n = 1; n <= limit; n++)
        {
            f.Run(1);
            if (condition()) return n;
        }
        throw new Xunit.Sdk.XunitException("condition never met");
    }

    /// <summary>
    /// Puts the action on the tapped object itself, so the object that moves and the one whose
    /// height is remembered are the same. The settings are written by name, so a renamed field must
    /// be renamed here too.
    /// </summary>
    private MoveDragObjectTapAction AddMove(bool blocking)
        => a.SceneObject.AddComponent<MoveDragObjectTapAction>()
            .Set("yHeight", 0.2f)
            .Set("animationTime", AnimationTime)
            .Set("isBlockingDragging", blocking);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMoveGoesDownInTwiceTheTimeAndBackInTheTimeOverPoint49(bool blocking)
    {
        var move = AddMove(blocking);

        move.Tap(a);
        Assert.Equal(!blocking, a.CanBeDragedOrTaped);

        f.Run(OutFrames / 2);
        // The integer division gives 61 frames, just past half the time. The height is then about
        // 0.41, where an even speed would give about 0.35.
        float t = OutFrames / 2 * DragFixture.Dt / (AnimationTime * 2);
        Assert.Equal(0.5f + (0.2f - 0.5f) * InSine(t), a.Transform.Position.Y, 4);

        // Exact equality works because the last step lands on the end value itself; the 61 frames
        // left over complete the 122.
        Assert.Equal(OutFrames - OutFrames / 2, FramesUntil(() => a.Transform.Position.Y == 0.2f));
        Assert.Equal(!blocking, a.CanBeDragedOrTaped);
        Assert.Equal(BackFrames, FramesUntil(() => a.Transform.Position.Y == 0.5f));
        Assert.True(a.CanBeDragedOrTaped);
        Assert.Equal(new Vector3(1, 0.5f, 2), a.Transform.Position);
    }

    [Fact]
    public void AtTheBottomOfTheWayDownTheLandingBurstPlaysOnce()
    {
        var move = AddMove(blocking: true);
        var burst = f.Scene.CreateObject("Burst", a.Transform);
        var effect = burst.AddComponent<ToyPress.Engine.Rendering.ParticleEffect>();
        effect.playOnAwake = false;
        effect.burstCount = 5;
        effect.duration = 0.1f;
        effect.lifetime = 0.3f;
        burst.AddComponent<LandingBurst>().Set("press", move);
        int landings = 0;
        move.OnLanded += (_, _) => landings++;
        f.Run(1);

        move.Tap(a);
        // One frame short of the bottom nothing may have fired yet; the next single frame must
        // raise both the burst and OnLanded.
        f.Run(OutFrames - 1);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, landings);
        f.Run(1);
        // The press stands at its lowest: the burst goes off there.
        Assert.Equal(0.2f, a.Transform.Position.Y, 4);
        Assert.True(effect.IsPlaying);
        Assert.Equal(1, landings);
        f.Run(BackFrames + 30);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void TheMoveReturnsToTheTappedObjectsHeightWhileMovingItsOwnObject()
    {
        var press = f.Scene.CreateObject("Press");
        press.Transform.Position = new Vector3(0, 3, 0);
        var move = press.AddComponent<MoveDragObjectTapAction>()
            .Set("yHeight", 2f)
            .Set("animationTime", 0.1f);

        // The press starts at 3 and goes to 2, but its way back ends at 0.5, the height of the
        // object passed to Tap. Both ways together last about 0.4 s, well within 60 frames.
        move.Tap(a);
        f.Run(60);

        Assert.Equal(new Vector3(0, 0.5f, 0), press.Transform.Position);
        Assert.Equal(new Vector3(1, 0.5f, 2), a.Transform.Position);
    }

    [Fact]
    public void ASecondTapWithoutBlockingOverwritesTheHeightToReturnTo()
    {
        var move = AddMove(blocking: false);
        move.Tap(a);
        f.Run(30);
        float midway = a.Transform.Position.Y;

        // The height to return to is read again here, while the object is partly down, so it ends
        // at midway and not at 0.5.
        move.Tap(a);
        f.Run(OutFrames + BackFrames + 10);

        Assert.Equal(midway, a.Transform.Position.Y, 5);
    }

    [Fact]
    public void ABlockingMoveRefusesTapsUntilItsAnimationHasEnded()
    {
        var move = AddMove(blocking: true);
        a.TapActions.Add(move);
        var top = a.Transform.Position + new Vector3(0, 0.5f, 0);
        f.Down(10, top);
        f.Up(12, top);
        // The first animation needs 122 + 124 frames from the release at frame 12, so this touch
        // falls inside it. It starts the tap actions but ends in the refusal, with no second
        // "performed A".
        f.Down(100, new Vector3(1, 0.2f + 0.5f, 2));
        f.Up(102, new Vector3(1, 0.2f + 0.5f, 2));

        f.RunTo(200);

        Assert.Equal(new[]
        {
            "log: Tap Actions Started",
            "dragged A: False",
            "performed A",
            "log: Tap Actions Started",
            "dragged A: False",
            "log: Cannot be Dragged or Taped",
            "dragged A: False",
        }, f.Timeline);
    }

    [Fact]
    public void TheTurnGoesTheShortWayThereAndBackToTheTappedObjectsRotation()
    {
        // The object's 30° plus the lid's local 15° put the lid at 45° in the world, apart from
        // the object's own rotation, so the test can tell which of the two the way back ends at.
        a.Transform.EulerAngles = new Vector3(0, 30, 0);
        var lid = f.Scene.CreateObject("Lid", a.Transform);
        lid.Transform.LocalEulerAngles = new Vector3(0, 15, 0);
        var turn = a.SceneObject.AddComponent<TurnDragObjectTapAction>()
            // 45° to 300°: the short way is −105°, through 0°.
            .Set("toTurn", new Vector3(0, 300, 0))
            .Set("animationTime", AnimationTime)
            .Set("isBlockingDragging", true)
            .Set("objectToTurn", lid.Transform);

        turn.Tap(a);
        Assert.False(a.CanBeDragedOrTaped);

        f.Run(OutFrames / 2);
        float t = OutFrames / 2 * DragFixture.Dt / (AnimationTime * 2);
        var expected = Euler.ToQuaternion(new Vector3(0, 45 - 105 * InSine(t), 0));
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared. The halfway angle is about 14°.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, lid.Transform.Rotation)) > 0.9999f, $"{lid.Transform.EulerAngles}");
        Assert.Empty(DebugLog.Lines);

        var end = Euler.ToQuaternion(new Vector3(0, 300, 0));
        // The limit allows about 0.16° of error, while one frame before the end the lid is still
        // more than 1° away, so only the last frame passes.
        Assert.Equal(OutFrames - OutFrames / 2, FramesUntil(() => MathF.Abs(Quaternion.Dot(end, lid.Transform.Rotation)) > 0.999999f));
        Assert.Equal(new[] { "UP" }, DebugLog.Lines);
        Assert.False(a.CanBeDragedOrTaped);

        // The lid must end at the object's 30°, not at the 45° it started from.
        var back = a.Transform.Rotation;
        Assert.Equal(BackFrames, FramesUntil(() => a.CanBeDragedOrTaped));
        Assert.True(MathF.Abs(Quaternion.Dot(back, lid.Transform.Rotation)) > 0.999999f, $"{lid.Transform.EulerAngles}");
        Assert.Equal(new[] { "UP" }, DebugLog.Lines);
    }
}
