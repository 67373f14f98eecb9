using System.Numerics;
using ToyPress.Engine.Tweening;

namespace UI.Tutorial;

/// <summary>One piece of a hand gesture: the fingertip and the press go from one value to another over a time.</summary>
public readonly record struct GestureSegment(float Duration, Vector3 From, Vector3 To, float PressFrom, float PressTo, bool Holds, Ease Ease)
{
    public HandPose At(float t)
    {
        float k = Duration > 0 ? Math.Clamp(t / Duration, 0f, 1f) : 1f;
        float e = Easing.Evaluate(Ease, k);
        return new HandPose(Vector3.Lerp(From, To, e), PressFrom + (PressTo - PressFrom) * e, Holds ? k : -1f);
    }
}
