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
    /// <summary>A tool this close to a start point (world units) is the one the hint starts from.</summary>
    public const float MatchDistance = 0.5f;

    // A tool not found at first (not made yet, or swapped for another) is looked for again this often, in seconds.
    private const float LookAgain = 0.5f;

    private Scene? scene;
    private Transform? start, target;
    private DragObject? tool;
    private DragInstrument? instrument;
    private TutorialCaption? caption;
    private float lookedAt = float.NegativeInfinity;
    private bool sawTool;

    public DragObject? Tool => tool;

    /// <summary>What the hand shows of the tool's verb now (None while carried or without a hint).</summary>
    public HintStep Step { get; private set; }

    public bool IsRunning => start is not null;

    /// <summary>The tool a hint from <paramref name="start"/> is about: the one that rests there, if it is out.</summary>
    public static DragObject? ToolAt(Scene scene, Transform start)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(start);
        DragObject? near = null;
        float best = MatchDistance;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not DragObject d || d.IsDestroyed || !d.SceneObject.ActiveInHierarchy) continue;
            if (ReferenceEquals(d.ReturnPoint, start)) return d;
            float distance = Vector3.Distance(d.Transform.Position, start.Position);
            if (distance <= best)
            {
                best = distance;
                near = d;
            }
        }
        return near;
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
        var want = carried ? HintStep.None : over ? HintStep.Use : HintStep.Carry;
        if (want != Step || !sawTool)
        {
            sawTool = true;
            Step = want;
            switch (want)
            {
                case HintStep.Carry:
                    hand.Init(start, target, verb);
                    break;
                case HintStep.Use:
                    hand.ShowUse(TouchPoint(tool), verb);
                    break;
                default:
                    hand.Stop();
                    break;
            }
        }
        if (label is null) return;
        // Carried over the target, a tap tool must still be let go first; the others are used right there.
        string text = over && (!carried || verb != ControlType.DragAndTap)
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
