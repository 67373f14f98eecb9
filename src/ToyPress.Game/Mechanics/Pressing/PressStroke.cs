using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Tweening;

namespace Mechanics.Pressing;

/// <summary>What both press tap actions share: the may-press test and the two tweens of a stroke.</summary>
public static class PressStroke
{
    /// <summary>The stroke stops this far above the press height.</summary>
    public const float StopAbovePressY = 0.5f;

    /// <summary>
    /// Whether the press may come down at the press point (the press part's x and z on <paramref name="pressY"/>):
    /// no collider of the mold's layers may overlap its footprint there.
    /// </summary>
    public static bool CanPress(Transform press, float pressY, int formLayerMask, InstrumentType type)
    {
        var p = press.Position;
        var point = new Vector3(p.X, pressY, p.Z);
        var s = Abs(press.LossyScale);
        switch (type)
        {
            case InstrumentType.Box:
                return !Physics.CheckBox(point, s * 0.5f, press.Rotation, formLayerMask);
            case InstrumentType.Cylinder:
                // A round press of the part's size: the capsule rises from the press point by the part's height,
                // with the radius of its larger horizontal half-size, so its disc on the press height is the
                // press's footprint. Its lower cap reaches that radius below the press height, as the box
                // reaches half the part's height below it.
                float radius = MathF.Max(s.X, s.Z) * 0.5f;
                return !Physics.CheckCapsule(point, point + new Vector3(0, s.Y, 0), radius, formLayerMask);
            default:
                return false;
        }
    }

    /// <summary>The way down; <paramref name="reuse"/> is the caller's last stroke tween, taken again once over.</summary>
    public static TweenHandle Down(Transform press, float pressY, float animationTime, Action onBottom, TweenHandle? reuse = null)
        => Tween.MoveY(press, pressY + StopAbovePressY, animationTime * 2f, reuse).SetEase(Ease.InSine).OnComplete(onBottom);

    public static TweenHandle Up(Transform press, float initHeight, float animationTime, Action onTop, TweenHandle? reuse = null)
        => Tween.MoveY(press, initHeight, animationTime / 0.49f, reuse).SetEase(Ease.InSine).OnComplete(onTop);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
