using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tweening;

/// <summary>
/// Starts tweens in the target's scene. Start values are read when a tween first runs (after its
/// delay), so a tween started from a completion callback begins where the previous one ended.
/// A caller that starts tweens again and again may pass its last handle as <c>reuse</c>: once that
/// tween is over, the new one runs on it instead of on a new handle (still running, a new one is made).
/// </summary>
public static class Tween
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float duration, TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.Scene.Tweens;
        var tween = Begin(runner, TweenKind.Move, transform, duration, reuse);
        tween.SetVector(target);
        return runner.Add(tween);
    }

    /// <summary>World height only; x and z stay wherever they are meanwhile.</summary>
    public static TweenHandle MoveY(Transform transform, float y, float duration, TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.Scene.Tweens;
        var tween = Begin(runner, TweenKind.MoveY, transform, duration, reuse);
        tween.SetFloat(y);
        return runner.Add(tween);
    }

    /// <summary>World rotation to Euler angles, each axis the shortest way (never more than half a turn).</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float duration, TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.Scene.Tweens;
        var tween = Begin(runner, TweenKind.Rotate, transform, duration, reuse);
        tween.SetVector(eulerDegrees);
        return runner.Add(tween);
    }

    /// <summary>World rotation to a quaternion, along the shorter arc.</summary>
    public static TweenHandle RotateTo(Transform transform, Quaternion target, float duration, TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.Scene.Tweens;
        var tween = Begin(runner, TweenKind.RotateTo, transform, duration, reuse);
        tween.SetRotation(Quaternion.Normalize(target));
        return runner.Add(tween);
    }

    /// <summary>Local scale to the same value on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float uniform, float duration, TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.Scene.Tweens;
        var tween = Begin(runner, TweenKind.Scale, transform, duration, reuse);
        tween.SetVector(new Vector3(uniform));
        return runner.Add(tween);
    }

    /// <summary>
    /// Any float, read through <paramref name="get"/> when the tween starts and written through
    /// <paramref name="set"/>; stops silently once <paramref name="owner"/> is destroyed.
    /// </summary>
    public static TweenHandle Float(Func<float> get, Action<float> set, float target, float duration, EngineObject? owner = null,
        TweenHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var runner = RunnerOf(owner);
        var tween = Begin(runner, TweenKind.Float, owner, duration, reuse);
        tween.SetFloat(target, get, set);
        return runner.Add(tween);
    }

    /// <summary>Kills every tween of a transform (or owner); returns how many were running.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerOf(target).KillAll(target, complete);
    }

    // A handle passed back is taken only once its tween is over: one still running goes on as it was.
    private static TweenHandle Begin(TweenRunner runner, TweenKind kind, EngineObject? target, float duration, TweenHandle? reuse)
    {
        var tween = reuse is { IsActive: false } && (!reuse.Listed || reuse.Runner == runner) ? reuse : new TweenHandle();
        tween.Reset(kind, target, duration);
        return tween;
    }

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
