using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Tweening;

/// <summary>
/// Starts tweens in the target's scene. Start values are read when a tween first runs (after its
/// delay), so a tween started from a completion callback begins where the previous one ended.
/// </summary>
public static class Tween
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, duration, () =>
        {
            var from = transform.Position;
            return e => transform.Position = e == 1f ? target : Vector3.Lerp(from, target, e);
        });
    }

    /// <summary>World height only; x and z stay wherever they are meanwhile.</summary>
    public static TweenHandle MoveY(Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, duration, () =>
        {
            float from = transform.Position.Y;
            return e =>
            {
                var p = transform.Position;
                p.Y = e == 1f ? y : from + (y - from) * e;
                transform.Position = p;
            };
        });
    }

    /// <summary>World rotation to Euler angles, each axis the shortest way (never more than half a turn).</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, duration, () =>
        {
            var from = transform.EulerAngles;
            var delta = new Vector3(
                Euler.DeltaAngle(from.X, eulerDegrees.X),
                Euler.DeltaAngle(from.Y, eulerDegrees.Y),
                Euler.DeltaAngle(from.Z, eulerDegrees.Z));
            var end = Euler.ToQuaternion(eulerDegrees);
            return e => transform.Rotation = e == 1f ? end : Euler.ToQuaternion(from + delta * e);
        });
    }

    /// <summary>World rotation to a quaternion, along the shorter arc.</summary>
    public static TweenHandle RotateTo(Transform transform, Quaternion target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var end = Quaternion.Normalize(target);
        return Start(transform, duration, () =>
        {
            var from = transform.Rotation;
            return e => transform.Rotation = e == 1f ? end : Quaternion.Slerp(from, end, e);
        });
    }

    /// <summary>Local scale to the same value on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float uniform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var end = new Vector3(uniform);
        return Start(transform, duration, () =>
        {
            var from = transform.LocalScale;
            return e => transform.LocalScale = e == 1f ? end : Vector3.Lerp(from, end, e);
        });
    }

    /// <summary>
    /// Any float, read through <paramref name="get"/> when the tween starts and written through
    /// <paramref name="set"/>; stops silently once <paramref name="owner"/> is destroyed.
    /// </summary>
    public static TweenHandle Float(Func<float> get, Action<float> set, float target, float duration, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var tween = new TweenHandle(owner, duration, () =>
        {
            float from = get();
            return e => set(e == 1f ? target : from + (target - from) * e);
        });
        return RunnerOf(owner).Add(tween);
    }

    /// <summary>Kills every tween of a transform (or owner); returns how many were running.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerOf(target).KillAll(target, complete);
    }

    private static TweenHandle Start(Transform transform, float duration, Func<Action<float>> begin)
        => transform.SceneObject.Scene.Tweens.Add(new TweenHandle(transform, duration, begin));

    private static TweenRunner RunnerOf(EngineObject? owner)
    {
        var scene = owner switch
        {
            Transform t => t.SceneObject.Scene,
            SceneObject o => o.Scene,
            Component c when c.SceneObject is not null => c.Scene,
            _ => Scene.Current,
        };
        if (scene is null) throw new InvalidOperationException("no scene to run the tween in");
        return scene.Tweens;
    }
}
