using System.Numerics;
using Mechanics.Drag;
using UI.Tutorial;
using Xunit;

namespace ToyPress.Game.Tests.Tutorial;

public sealed class HandGestureTests
{
    private static readonly Vector3 From = new(-3, 1, -2), To = new(0, 1.5f, 1);
    private const float Glide = 1.4f, Hold = 1f, Step = 1f / 120f;

    private static List<HandPose> Loop(HandGesture g)
    {
        var poses = new List<HandPose>();
        for (float t = 0; t < g.Duration; t += Step) poses.Add(g.At(t));
        return poses;
    }

    private static bool Flat(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Z - b.Z) < 1e-3f;

    // Presses that begin (press crossing a half) while the hand is right over the point.
    private static int PressesAt(List<HandPose> poses, Vector3 at)
    {
        int presses = 0;
        for (int i = 1; i < poses.Count; i++)
            if (poses[i - 1].Press < 0.5f && poses[i].Press >= 0.5f && Flat(poses[i].Position, at)) presses++;
        return presses;
    }

    [Theory]
    // verb, taps on the tool at the target after the glide, seconds held still there, lets go rising high
    [InlineData(ControlType.DragAndTap, 1, 0f, false)]
    [InlineData(ControlType.DragAndRelease, 0, 0f, true)]
    [InlineData(ControlType.DragAndWait, 0, Hold, false)]
    public void The_whole_gesture_glides_pressed_from_the_tool_to_the_target_and_then_plays_the_verb(ControlType verb, int taps, float held, bool letsGo)
    {
        var g = HandGesture.Carry(verb, From, To, Glide, Hold);
        var poses = Loop(g);

        // Presses on the tool first and keeps pressing all the way to the target, as a finger carrying it would.
        Assert.Equal(1, PressesAt(poses, From));
        int arrival = poses.FindIndex(p => Vector3.Distance(p.Position, To) < 1e-3f);
        int leftStart = poses.FindIndex(p => !Flat(p.Position, From));
        Assert.InRange((arrival - leftStart) * Step, Glide - 0.05f, Glide + 0.02f);
        Assert.All(poses.GetRange(leftStart, arrival - leftStart), p => Assert.Equal(1f, p.Press, 3));

        var after = poses.GetRange(arrival, poses.Count - arrival);
        Assert.All(after, p => Assert.True(Flat(p.Position, To), "the hand stays over the target once there"));
        Assert.Equal(taps, PressesAt(after, To));
        var holding = after.FindAll(p => p.Hold >= 0);
        Assert.InRange(holding.Count * Step, held - 0.02f, held + 0.02f);
        if (held > 0)
        {
            // Held still and pressed while the cue fills from empty to full.
            Assert.All(holding, p => Assert.Equal(1f, p.Press, 3));
            Assert.True(holding[0].Hold < 0.05f && holding[^1].Hold > 0.95f);
        }
        float highest = after.Max(p => p.Position.Y) - To.Y;
        Assert.Equal(letsGo ? HandGesture.LetGoHeight : HandGesture.LiftHeight, highest, 2);
        Assert.Equal(0f, after[^1].Press, 2);
    }

    [Fact]
    public void A_tap_on_a_tool_already_over_its_target_never_leaves_the_tool()
    {
        var g = HandGesture.Use(ControlType.DragAndTap, To, Hold);
        var poses = Loop(g);
        Assert.All(poses, p => Assert.True(Flat(p.Position, To)));
        Assert.Equal(1, PressesAt(poses, To));
        Assert.All(poses, p => Assert.True(p.Hold < 0));
        // Loops: a second cycle plays the same poses.
        var once = g.At(0.3f);
        var again = g.At(0.3f + g.Duration);
        Assert.True(Vector3.Distance(once.Position, again.Position) < 1e-4f);
        Assert.Equal(once.Press, again.Press, 4);
    }
}
