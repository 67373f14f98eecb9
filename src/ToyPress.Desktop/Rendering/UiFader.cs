using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// How far each piece of UI has come in or gone out: a control that appears fades in with a little pop, one that
/// is hidden keeps being drawn while it fades away, so nothing on the screen comes or goes between two frames.
/// What a level shows when it starts is simply there (the change of level has its own fade).
/// </summary>
public sealed class UiFader
{
    public const float InTime = 0.22f, OutTime = 0.16f;

    private readonly Dictionary<SceneObject, (float Alpha, bool Leaving)> state = new();
    private readonly HashSet<SceneObject> seen = new();
    private readonly List<SceneObject> leaving = new();
    private readonly List<SceneObject> gone = new();
    private bool settled;

    /// <summary>A new level: forget the old one's controls, and take the new one's as they are.</summary>
    public void Reset()
    {
        state.Clear();
        seen.Clear();
        settled = false;
    }

    public void BeginFrame() => seen.Clear();

    /// <summary>A control drawn this frame: its opacity (0..1).</summary>
    public float Shown(SceneObject o, float dt)
    {
        seen.Add(o);
        float a = state.TryGetValue(o, out var s) ? s.Alpha : settled ? 0 : 1;
        a = MathF.Min(1, a + dt / InTime);
        state[o] = (a, false);
        return a;
    }

    /// <summary>Controls hidden but still fading out, their opacity lowered by this frame.</summary>
    public IReadOnlyList<SceneObject> Leaving(float dt)
    {
        leaving.Clear();
        gone.Clear();
        foreach (var (o, s) in state)
        {
            if (seen.Contains(o)) continue;
            if (o.IsDestroyed || s.Alpha - dt / OutTime <= 0) gone.Add(o);
            else leaving.Add(o);
        }
        foreach (var o in gone) state.Remove(o);
        foreach (var o in leaving) state[o] = (state[o].Alpha - dt / OutTime, true);
        settled = true;
        return leaving;
    }

    public float AlphaOf(SceneObject o) => state.TryGetValue(o, out var s) ? s.Alpha : 0;

    /// <summary>The size it is drawn at: a pop past full size as it comes in, a slight shrink as it goes.</summary>
    public float ScaleOf(SceneObject o)
    {
        if (!state.TryGetValue(o, out var s)) return 1;
        if (s.Leaving) return 0.92f + 0.08f * s.Alpha;
        // Back-out easing: up to about 4 % over, then settling at 1.
        float t = s.Alpha - 1;
        return 0.85f + 0.15f * (1 + 2.7f * t * t * t + 1.7f * t * t);
    }
}
