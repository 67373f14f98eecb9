using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.UI;

namespace UI.Tutorial;

/// <summary>
/// The running hint's tool, watched every frame: the hand plays the tool's whole verb while it waits at its
/// place, only the use once it lies over its target, and hides while the player carries it. The caption says
/// the same in words.
/// </summary>
public sealed class ToolHint
{
    // A tool not found at first (not made yet, or swapped for another) is looked for again this often, in seconds.
    private const float LookAgain = 0.5f;

    private Scene? scene;
    private Transform? start, target;
    private DragObject? tool;
    private DragInstrument? instrument;
    private TutorialCaption? caption;
    private float lookedAt = float.NegativeInfinity;
    private bool sawTool;
    // Whether the shown glide starts where the tool lies over a target rather than at its rest point.
    private bool glideFromTool;

    public DragObject? Tool => tool;

    /// <summary>What the hand shows of the tool's verb now (None while carried or without a hint).</summary>
    public HintStep Step { get; private set; }

    public bool IsRunning => start is not null;

    /// <summary>
    /// The tool a hint from <paramref name="start"/> is about: the one that is out and goes back there when let go
    /// (a start point is its tool's resting place). A tool that merely stands near the point is not it.
    /// </summary>
    public static DragObject? ToolAt(Scene scene, Transform start)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(start);
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is DragObject d && !d.IsDestroyed && d.SceneObject.ActiveInHierarchy && ReferenceEquals(d.ReturnPoint, start))
                return d;
        }
        return null;
    }

    /// <summary>Where a finger touches the tool: the middle of the collider it is picked up by.</summary>
    public static Vector3 TouchPoint(DragObject tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        return tool.Collider.IsPresent() ? tool.Transform.TransformPoint(tool.Collider.Center) : tool.Transform.Position;
    }

    /// <summary>Starts watching the hint from <paramref name="from"/> to <paramref name="to"/>; false when no tool rests there.</summary>
    public bool Begin(Scene inScene, Transform from, Transform to, TutorialCaption? words)
    {
        scene = inScene;
        start = from;
        target = to;
        caption = words;
        Step = HintStep.None;
        sawTool = false;
        lookedAt = float.NegativeInfinity;
        Find();
        return tool is not null;
    }

    public void Clear()
    {
        scene = null;
        start = target = null;
        tool = null;
        instrument = null;
        caption = null;
        Step = HintStep.None;
    }

    /// <summary>Shows on the hand and the caption what is left of the verb; called every frame while a hint runs.</summary>
    public void Follow(TutorialAction hand, Label? label)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (start is null || target is null) return;
        if (!tool.IsPresent() || !tool.SceneObject.ActiveInHierarchy)
        {
            if (Time.TimeSinceStart - lookedAt < LookAgain) return;
            Find();
            if (tool is null) return;
        }
        var verb = tool.DragControlType;
        bool carried = tool.IsDragedByPlayer;
        bool over = instrument.IsPresent() && instrument.IsAboveTarget;
        // Only a tap tool waits on its target to be used; the others were used by the very move that put them there,
        // so from there the hint carries them on to its own target.
        var want = carried ? HintStep.None : over && verb == ControlType.DragAndTap ? HintStep.Use : HintStep.Carry;
        if (want != Step || !sawTool || (want == HintStep.Carry && over != glideFromTool))
        {
            sawTool = true;
            Step = want;
            switch (want)
            {
                case HintStep.Carry:
                    // The finger goes where the tool is picked up: its rest point moved by the collider's offset,
                    // which also holds while the tool is still sliding in.
                    var touch = TouchPoint(tool);
                    glideFromTool = over;
                    hand.Init(start, target, verb, over ? touch : start.Position + (touch - tool.Transform.Position));
                    break;
                case HintStep.Use:
                    hand.ShowUse(start, target, TouchPoint(tool), verb);
                    break;
                default:
                    hand.Stop();
                    break;
            }
        }
        if (label is null) return;
        // Carried over the target, a tap tool must still be let go first; the others are used right there.
        string text = want == HintStep.Use || (carried && over && verb != ControlType.DragAndTap)
            ? TutorialCaption.UseText(caption, verb)
            : TutorialCaption.CarryText(caption, verb);
        if (!ReferenceEquals(label.text, text)) label.text = text;
        if (!label.SceneObject.ActiveSelf) label.SceneObject.SetActive(true);
    }

    private void Find()
    {
        lookedAt = Time.TimeSinceStart;
        tool = scene is not null && start is not null ? ToolAt(scene, start) : null;
        instrument = tool?.SceneObject.GetComponent<DragInstrument>();
    }
}
