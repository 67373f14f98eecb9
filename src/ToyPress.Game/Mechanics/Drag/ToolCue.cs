using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>
/// How one draggable tool is drawn besides where it stands: the squash and lift of a touch, its glow, the
/// glide home after a jump and the little hop that invites the first touch. All of it goes through the
/// renderers' drawing-only transform and glow, so the game's rules never see it.
/// </summary>
public sealed class ToolCue
{
    private readonly List<MeshRenderer> renderers = new(8);
    private bool drawnPlain = true;

    public ToolCue(DragObject tool) => Attach(tool);

    /// <summary>A cue made ahead, for a tool that comes later (<see cref="Attach"/>).</summary>
    public ToolCue()
    {
        Tool = null!;
    }

    /// <summary>Makes this the cue of <paramref name="tool"/>, as a new one: untouched, plain, where the tool stands.</summary>
    [MemberNotNull(nameof(Tool))]
    public void Attach(DragObject tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        Tool = tool;
        Instrument = tool.GetComponent<DragInstrument>();
        // Its aim marker (see-through) marks where the tool acts: it stays put.
        renderers.Clear();
        tool.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        renderers.RemoveAll(static r => (r.DrawnMaterial?.Color.A ?? 1) < 0.999f);
        drawnPlain = true;
        TouchAge = -1;
        Held = false;
        EverTouched = false;
        Lift = 0;
        Glow = 0;
        GlideFrom = default;
        GlideAge = -1;
        GlideTime = 0;
        PickedUpAt = null;
        PickUpFramesLeft = 0;
        IdleTime = 0;
        ShakeAge = -1;
        LastPosition = tool.Transform.Position;
    }

    public DragObject Tool { get; private set; }

    /// <summary>The tool's instrument, if it has one, looked up once: every frame asks whether it slides.</summary>
    public DragInstrument? Instrument { get; private set; }

    /// <summary>The handler the cue's tool calls when it is picked up or put down, made with the cue.</summary>
    public EventHandler<bool>? Dragged { get; set; }

    /// <summary>Seconds since the finger went down on the tool; negative when it did not.</summary>
    public float TouchAge { get; set; } = -1;

    /// <summary>The finger is on it (or carries it): it is lifted and lit.</summary>
    public bool Held { get; set; }

    /// <summary>Once touched, the tool no longer hops to invite a touch.</summary>
    public bool EverTouched { get; set; }

    public float Lift { get; set; }

    public float Glow { get; set; }

    /// <summary>Where the glide home started, relative to the tool's own position, and its age.</summary>
    public Vector3 GlideFrom { get; set; }

    public float GlideAge { get; set; } = -1;

    public float GlideTime { get; set; }

    /// <summary>Where it was when the finger took it, for a few frames: the lift to carrying height glides too.</summary>
    public Vector3? PickedUpAt { get; set; }

    public int PickUpFramesLeft { get; set; }

    /// <summary>Seconds since the tool's last refused action (it shakes its head); negative when none is being shown.</summary>
    public float ShakeAge { get; set; } = -1;

    /// <summary>Seconds the tool has stood idle and untouched in view (its invitation clock).</summary>
    public float IdleTime { get; set; }

    /// <summary>Its position as last drawn: a jump is measured from there.</summary>
    public Vector3 LastPosition { get; set; }

    /// <summary>Writes the drawing transform and glow of every renderer of the tool.</summary>
    public void Apply(Vector3 scale, Vector3 offset, float glow)
    {
        bool plain = scale == Vector3.One && offset == Vector3.Zero && glow <= 0;
        if (plain && drawnPlain) return;
        drawnPlain = plain;
        var pivot = Bottom();
        var m = plain ? Matrix4x4.Identity
            : Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pivot + offset);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsDestroyed) continue;
            renderers[i].DrawTransform = m;
            renderers[i].Glow = glow;
        }
    }

    // A squash sits on the tool's foot: the bottom of its pick-up box, or its origin without one.
    private Vector3 Bottom()
    {
        var t = Tool.Transform;
        if (Tool.Collider is BoxCollider box)
            return t.TransformPoint(box.Center - new Vector3(0, box.Size.Y * 0.5f, 0));
        return t.Position;
    }
}
