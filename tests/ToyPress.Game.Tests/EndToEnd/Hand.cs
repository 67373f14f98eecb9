using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// A person's hand on the pointer: it aims at the middle of what is drawn, grabs and moves at once, and lets go
/// where it sees the tool over the target. Until it is told to take over, another source (a replay) plays.
/// </summary>
internal sealed class Hand(IPointerSource before) : IPointerSource
{
    private IEnumerator<(bool Down, Vector2 At)>? gesture;
    private (bool Down, Vector2 At) last;
    private int lastFrame = int.MinValue;
    private bool taken;

    /// <summary>From the next frame on the hand plays this gesture, one step a frame, and the replay no more.</summary>
    public void Play(IEnumerable<(bool Down, Vector2 At)> steps)
    {
        gesture = steps.GetEnumerator();
        taken = true;
    }

    public (bool Down, Vector2 Position) Read(int frame)
    {
        if (frame == lastFrame) return last;
        lastFrame = frame;
        if (!taken) return last = before.Read(frame);
        if (gesture is null) return last;
        if (gesture.MoveNext()) last = gesture.Current;
        else
        {
            gesture = null;
            last = (false, last.At);
        }
        return last;
    }

    /// <summary>A press at <paramref name="from"/> that moves at once, eased, to wherever <paramref name="to"/> says, then lets go.</summary>
    public static IEnumerable<(bool, Vector2)> Drag(Vector2 from, Func<Vector2> to, int frames, int holdFrames = 0)
    {
        yield return (false, from);
        for (int i = 0; i <= frames; i++)
        {
            float t = i / (float)frames;
            float eased = t * t * (3 - 2 * t);
            yield return (true, Vector2.Lerp(from, to(), eased));
        }
        var end = to();
        for (int i = 0; i < holdFrames; i++) yield return (true, end);
        yield return (false, end);
    }

    /// <summary>A tap of <paramref name="frames"/> frames (about 100 ms) at a point.</summary>
    public static IEnumerable<(bool, Vector2)> Tap(Func<Vector2> at, int frames = 6)
    {
        var p = at();
        yield return (false, p);
        for (int i = 0; i < frames; i++) yield return (true, p);
        yield return (false, p);
    }

    public static IEnumerable<(bool, Vector2)> Wait(int frames, Vector2 at)
    {
        for (int i = 0; i < frames; i++) yield return (false, at);
    }

    /// <summary>The middle, on screen, of everything drawn of an object and its children (the bounds of its meshes).</summary>
    public static Vector2 VisibleMiddle(SceneObject o)
    {
        var (min, max) = VisibleBounds(o);
        return (min + max) / 2;
    }

    /// <summary>The screen box of everything drawn of an object and its children: its meshes' bounds as the camera sees them.</summary>
    public static (Vector2 Min, Vector2 Max) VisibleBounds(SceneObject o)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in o.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.GetComponent<MeshHolder>()?.DrawnMesh is not { } mesh) continue;
            var b = mesh.Bounds;
            var m = renderer.Transform.LocalToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(Vector3.Transform(local, m));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        if (min.X > max.X) throw new InvalidOperationException($"{o.Name} draws nothing");
        return (min, max);
    }
}
