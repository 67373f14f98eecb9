using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>
/// Makes the level's draggable tools answer the finger at once, though the drag movement judges a press only
/// tapTime later: a touched tool squashes, lifts and lights up in the very frame the finger lands on it, and
/// settles again when let go. A tool that jumps home glides there instead, and tools nobody has touched yet
/// hop now and then to invite the first touch. Drawing only: what the rules see of a tool never changes.
/// </summary>
public sealed class DragFeedback : Component
{
    [LevelData, LevelRange(0, 0.5)] private float squash = 0.14f;
    [LevelData, LevelRange(0, 2)] private float liftHeight = 0.18f;
    [LevelData, LevelRange(0.01, 5)] private float glideTime = 0.3f;
    [LevelData, LevelRange(0.01, 5)] private float liftTime = 0.16f;
    [LevelData, LevelRange(0, LevelRangeAttribute.Hour)] private float inviteDelay = 1.2f;
    [LevelData, LevelRange(0.5, LevelRangeAttribute.Hour)] private float invitePeriod = 2.4f;
    [LevelData, LevelRange(0, 2)] private float hopHeight = 0.16f;

    /// <summary>Cues made ahead for tools that come after the level's start (a picked material's container).</summary>
    private const int SpareCues = 8;

    [LevelData, LevelRange(0, 1)] private float shakeWidth = 0.12f;
    [LevelData, LevelRange(0.05, 2)] private float shakeTime = 0.4f;

    private readonly List<ToolCue> cues = new(32);
    private DragRefusals? refusals;
    private readonly EventHandler<DragRefusedEventArgs> refused;

    public DragFeedback() => refused = (_, e) => Refused(e.Tool);
    private readonly Stack<ToolCue> spare = new(SpareCues);
    private Camera? mainCamera;

    /// <summary>The cue of a tool of the level, or null.</summary>
    public ToolCue? CueOf(DragObject tool)
    {
        // A loop, not a search with a lambda: it runs at every touch.
        for (int i = 0; i < cues.Count; i++)
            if (ReferenceEquals(cues[i].Tool, tool)) return cues[i];
        return null;
    }

    protected override void Start()
    {
        mainCamera = Camera.Main;
        foreach (var tool in Scene.FindObjectsOfType<DragObject>(includeInactive: true)) Add(tool);
        refusals = DragRefusals.Of(Scene);
        refusals.OnRefused += refused;
    }

    protected override void OnDestroy()
    {
        if (refusals is not null) refusals.OnRefused -= refused;
    }

    // A refused tool shakes its head at once, so the player sees why it did nothing or went home.
    private void Refused(DragObject tool)
    {
        if (tool.IsDestroyed) return;
        var cue = CueOf(tool) ?? Add(tool);
        cue.ShakeAge = 0;
        cue.EverTouched = true;
    }

    // With the level: the first touch of a tool that comes later makes no cue or handler.
    protected override void Prepare()
    {
        while (spare.Count < SpareCues) spare.Push(Handled(new ToolCue()));
    }

    private ToolCue Add(DragObject tool)
    {
        ToolCue cue;
        if (spare.TryPop(out var ready))
        {
            cue = ready;
            cue.Attach(tool);
        }
        else cue = Handled(new ToolCue(tool));
        cues.Add(cue);
        tool.OnDragedByPlayer += cue.Dragged;
        return cue;
    }

    private ToolCue Handled(ToolCue cue)
    {
        cue.Dragged = (_, dragged) => OnDragged(cue, dragged);
        return cue;
    }

    protected override void Update()
    {
        if (Pointer.GoesDown && Touched() is { } touched)
        {
            touched.TouchAge = 0;
            touched.Held = true;
            touched.EverTouched = true;
        }
        if (!Pointer.IsDown)
        {
            foreach (var c in cues) if (!c.Tool.IsDragedByPlayer) c.Held = false;
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < cues.Count; i++)
        {
            var c = cues[i];
            if (c.Tool.IsDestroyed) continue;
            if (!c.Tool.SceneObject.ActiveInHierarchy)
            {
                c.IdleTime = 0;
                continue;
            }
            Advance(c, i, dt);
            c.LastPosition = c.Tool.Transform.Position;
        }
    }

    private void Advance(ToolCue c, int index, float dt)
    {
        bool held = c.Held || c.Tool.IsDragedByPlayer;
        // Up in about 50 ms, down in about a quarter of a second.
        c.Lift = Approach(c.Lift, held ? liftHeight : 0, dt, held ? 0.05f : 0.08f);
        c.Glow = Approach(c.Glow, held ? 1 : 0, dt, held ? 0.03f : 0.12f);

        // Squash at the touch, then a damped bounce back through a small stretch.
        float a = 0;
        if (c.TouchAge >= 0)
        {
            float t = c.TouchAge;
            a = squash * MathF.Exp(-t / 0.1f) * MathF.Cos(MathF.Tau * t / 0.32f);
            c.TouchAge = t > 0.6f ? -1 : t + dt;
        }

        // Untouched tools standing still in view hop now and then, each a little after the one before.
        float hop = 0;
        bool sliding = c.Instrument.IsPresent() && c.Instrument.IsSliding;
        if (!c.EverTouched && !held && !sliding && !Pointer.IsDown)
        {
            c.IdleTime += dt;
            float phase = c.IdleTime - inviteDelay - index * 0.25f;
            if (phase > 0)
            {
                float p = phase % invitePeriod;
                const float HopTime = 0.42f;
                if (p < HopTime)
                {
                    hop = hopHeight * MathF.Sin(MathF.PI * p / HopTime);
                    // A small squash as it takes off and lands.
                    a += 0.06f * (MathF.Exp(-p / 0.05f) + MathF.Exp(-(HopTime - p) / 0.05f)) - 0.012f;
                }
            }
        }
        else
        {
            c.IdleTime = 0;
        }

        // Taken up from its place on the table, it rises to carrying height instead of popping there.
        if (c.PickedUpAt is { } from && c.PickUpFramesLeft-- > 0)
        {
            var jump = from - c.Tool.Transform.Position;
            if (jump.LengthSquared() > JumpLength * JumpLength)
            {
                StartGlide(c, jump, liftTime);
                c.PickedUpAt = null;
            }
        }

        var glide = Vector3.Zero;
        if (c.GlideAge >= 0)
        {
            float k = Math.Clamp(c.GlideAge / c.GlideTime, 0, 1);
            float left = 1 - k;
            // Up first and down last: a tool gliding between its place on the table and carrying height goes over
            // the mold's walls, not through them.
            float quick = left * left * left, k2 = k * k, late = 1 - k2 * k2;
            float across = c.GlideFrom.Y > 0 ? quick : late, upDown = c.GlideFrom.Y > 0 ? late : quick;
            glide = new Vector3(c.GlideFrom.X * across, c.GlideFrom.Y * upDown, c.GlideFrom.Z * across);
            c.GlideAge = k >= 1 ? -1 : c.GlideAge + dt;
        }

        // A quick side to side that dies away: no, not here.
        float shake = 0;
        if (c.ShakeAge >= 0)
        {
            float t = c.ShakeAge;
            shake = shakeWidth * MathF.Sin(MathF.Tau * t / 0.11f) * (1 - t / shakeTime);
            c.ShakeAge = t + dt >= shakeTime ? -1 : t + dt;
        }

        var scale = new Vector3(1 + a * 0.5f, 1 - a, 1 + a * 0.5f);
        if (MathF.Abs(a) < 1e-4f) scale = Vector3.One;
        c.Apply(scale, new Vector3(shake, c.Lift + hop, 0) + glide, c.Glow);
    }

    private void OnDragged(ToolCue c, bool dragged)
    {
        if (dragged)
        {
            c.Held = true;
            c.EverTouched = true;
            // The drag moves the body over the next frames; the jump shows then.
            c.PickedUpAt = c.LastPosition;
            c.PickUpFramesLeft = 4;
            return;
        }
        // Put down where it was not let go (sent home): it glides from where it was last seen.
        c.PickedUpAt = null;
        var jump = c.LastPosition - c.Tool.Transform.Position;
        if (jump.LengthSquared() > JumpLength * JumpLength && c.Tool.SceneObject.ActiveInHierarchy) StartGlide(c, jump, glideTime);
    }

    /// <summary>A move of a tool longer than this within a frame or two is a jump to be glided over.</summary>
    private const float JumpLength = 0.3f;

    private static void StartGlide(ToolCue c, Vector3 from, float time)
    {
        c.GlideFrom = from;
        c.GlideAge = 0;
        c.GlideTime = MathF.Max(time, 1e-3f);
    }

    // The tool under the finger as it lands; one made after the level started (a picked material's container) gets
    // its cue now.
    private ToolCue? Touched()
    {
        if (!mainCamera.IsPresent()) mainCamera = Camera.Main;
        var tool = ToolUnderFinger.Find(mainCamera);
        if (tool is null) return null;
        cues.RemoveAll(c => c.Tool.IsDestroyed);
        return CueOf(tool) ?? Add(tool);
    }

    // Eases towards the target and lands on it exactly, so a settled tool is drawn plain again.
    private static float Approach(float value, float target, float dt, float timeConstant)
    {
        float next = target + (value - target) * MathF.Exp(-dt / timeConstant);
        return MathF.Abs(next - target) < 2e-3f ? target : next;
    }
}
