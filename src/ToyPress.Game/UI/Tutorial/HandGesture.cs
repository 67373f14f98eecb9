using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Tweening;

namespace UI.Tutorial;

/// <summary>
/// The loop a hint's hand plays for a tool's verb: a press on the tool, the glide to the target and then the
/// verb itself (a tap, a let-go, a hold), or the verb alone where the tool already stands.
/// </summary>
public sealed class HandGesture
{
    /// <summary>Seconds of each short move; the glide and the hold take the times they are given.</summary>
    public const float GripTime = 0.3f, LiftTime = 0.2f, TapTime = 0.15f, PauseTime = 0.25f, RestTime = 0.5f, LetGoTime = 0.35f;

    /// <summary>How far (world units) the hand rises when it lifts off, and when it lets go of a tool.</summary>
    public const float LiftHeight = 0.4f, LetGoHeight = 0.9f;

    private readonly GestureSegment[] segments;

    private HandGesture(ControlType verb, HintStep step, GestureSegment[] segments)
    {
        Verb = verb;
        Step = step;
        this.segments = segments;
        foreach (var s in segments) Duration += s.Duration;
    }

    public ControlType Verb { get; }

    public HintStep Step { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public IReadOnlyList<GestureSegment> Segments => segments;

    /// <summary>The whole verb: grip the tool at <paramref name="from"/>, glide to <paramref name="to"/>, use it there.</summary>
    public static HandGesture Carry(ControlType verb, Vector3 from, Vector3 to, float glideTime, float holdTime)
    {
        var list = new List<GestureSegment>
        {
            new(GripTime, Up(from, LiftHeight), from, 0, 1, false, Ease.OutQuad),
            new(glideTime, from, to, 1, 1, false, Ease.Default),
        };
        switch (verb)
        {
            case ControlType.DragAndRelease:
                LetGo(list, to);
                break;
            case ControlType.DragAndWait:
                Hold(list, to, holdTime);
                break;
            default:
                // The finger comes off to let the tool lie there, then taps it.
                list.Add(new(LiftTime, to, Up(to, LiftHeight), 1, 0, false, Ease.OutQuad));
                Tap(list, to);
                break;
        }
        return new HandGesture(verb, HintStep.Carry, [.. list]);
    }

    /// <summary>Only the verb, on a tool that already lies over its target at <paramref name="at"/>.</summary>
    public static HandGesture Use(ControlType verb, Vector3 at, float holdTime)
    {
        var list = new List<GestureSegment>();
        switch (verb)
        {
            case ControlType.DragAndRelease:
                list.Add(new(GripTime, Up(at, LiftHeight), at, 0, 1, false, Ease.OutQuad));
                LetGo(list, at);
                break;
            case ControlType.DragAndWait:
                list.Add(new(GripTime, Up(at, LiftHeight), at, 0, 1, false, Ease.OutQuad));
                Hold(list, at, holdTime);
                break;
            default:
                Tap(list, at);
                break;
        }
        return new HandGesture(verb, HintStep.Use, [.. list]);
    }

    /// <summary>The pose <paramref name="time"/> seconds after the loop began; the loop repeats without end.</summary>
    public HandPose At(float time)
    {
        float t = Duration > 0 ? time % Duration : 0;
        if (t < 0) t += Duration;
        foreach (var s in segments)
        {
            if (t < s.Duration) return s.At(t);
            t -= s.Duration;
        }
        return segments[^1].At(segments[^1].Duration);
    }

    private static Vector3 Up(Vector3 p, float by) => p + new Vector3(0, by, 0);

    private static void Tap(List<GestureSegment> list, Vector3 at)
    {
        var up = Up(at, LiftHeight);
        list.Add(new(PauseTime, up, up, 0, 0, false, Ease.Linear));
        list.Add(new(TapTime, up, at, 0, 1, false, Ease.InSine));
        list.Add(new(TapTime, at, up, 1, 0, false, Ease.OutQuad));
        list.Add(new(RestTime, up, up, 0, 0, false, Ease.Linear));
    }

    private static void LetGo(List<GestureSegment> list, Vector3 at)
    {
        // Opens and rises well clear: the tool is left behind, not tapped.
        var away = Up(at, LetGoHeight);
        list.Add(new(LetGoTime, at, away, 1, 0, false, Ease.OutQuad));
        list.Add(new(RestTime, away, away, 0, 0, false, Ease.Linear));
    }

    private static void Hold(List<GestureSegment> list, Vector3 at, float holdTime)
    {
        list.Add(new(holdTime, at, at, 1, 1, true, Ease.Linear));
        var up = Up(at, LiftHeight);
        list.Add(new(LiftTime, at, up, 1, 0, false, Ease.OutQuad));
        list.Add(new(RestTime, up, up, 0, 0, false, Ease.Linear));
    }
}
