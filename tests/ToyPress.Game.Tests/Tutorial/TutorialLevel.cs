using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;
using ToyPress.Game.Tests.Flow;
using ToyPress.Game.Tests.Mechanics.Drag;
using UI.Tutorial;

namespace ToyPress.Game.Tests.Tutorial;

/// <summary>
/// The flow level with a tutorial: the drag movement, one box the player taps (its tap is a
/// performed action), two fill start points, one press start point, the given number of targets
/// and a hand gliding for one second a hint after a delay of half a second. The settings store is
/// the one given (a fresh in-memory one by default); the pointer is scripted.
/// With a tool's verb given, the only fill start point is that tool's resting place: a tool of that control
/// type whose instrument looks down for a pad under the targets, and the tutorial has a caption.
/// </summary>
public sealed class TutorialLevel : IDisposable
{
    public const float InitDelay = 0.5f;
    public const float AnimationTime = 1f;

    private readonly SettingsStore previousStore;
    private readonly ControlType? toolVerb;

    /// <summary>The layer of the pad under the targets that the tool's instrument looks for.</summary>
    public const int PadLayer = 8;

    public TutorialLevel(int targets = 3, SettingsStore? store = null, ControlType? tool = null)
    {
        toolVerb = tool;
        previousStore = SettingsStore.Current;
        SettingsStore.Current = Store = store ?? SettingsStore.InMemory();
        Pointer.Reset();
        Pointer.Source = Script;
        Flow = new FlowLevel(extra: level => Build(level, targets));
        Flow.Scene.Frame(FlowLevel.Dt);
    }

    public FlowLevel Flow { get; }

    public SettingsStore Store { get; }

    public ScriptedPointer Script { get; } = new();

    public DragMovement Movement { get; private set; } = null!;

    public DragObject Box { get; private set; } = null!;

    public TutorialManager Manager { get; private set; } = null!;

    public TurorialMoveAction Hand { get; private set; } = null!;

    public List<Transform> FillStarts { get; } = new();

    public List<Transform> PressStarts { get; } = new();

    public List<Transform> Targets { get; } = new();

    public List<string> Log => Flow.Timeline;

    public bool HandShown => Hand.TutorHand.ActiveSelf;

    /// <summary>The tool resting at the fill start point, when the level has one.</summary>
    public DragObject? Tool { get; private set; }

    public DragInstrument? Instrument { get; private set; }

    public Label? Caption { get; private set; }

    /// <summary>The caption's text while it shows, else null.</summary>
    public string? CaptionShown => Caption is { } c && c.SceneObject.ActiveSelf ? c.text : null;

    private void Build(FlowLevel level, int targets)
    {
        var scene = level.Scene;
        var fill = scene.CreateObject("Fill Plane Point").Transform;
        var press = scene.CreateObject("Press Plane Point").Transform;
        Movement = scene.CreateObject("Drag Movement").AddComponent<DragMovement>()
            .Set("fillPlanePoint", fill)
            .Set("pressPlanePoint", press);

        var box = scene.CreateObject("Box");
        box.Tag = "DragObject";
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = box.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var action = box.AddComponent<RecordingTapAction>();
        action.Timeline = level.Timeline;
        Box = box.AddComponent<DragObject>()
            .Set("rigidbody", body)
            .Set("tapActions", new List<DragTapAction> { action });

        FillStarts.Add(Point(scene, "Fill Start 0", new Vector3(-3, 1, -2)));
        if (toolVerb is null) FillStarts.Add(Point(scene, "Fill Start 1", new Vector3(-3, 1, 2)));
        else BuildTool(level, toolVerb.Value);
        PressStarts.Add(Point(scene, "Press Start", new Vector3(3, 1, -2)));
        for (int i = 0; i < targets; i++) Targets.Add(Point(scene, "Target " + i, new Vector3(i - 1, 0.5f, 1)));

        var hand = scene.CreateObject("Hand");
        hand.SetActive(false);
        Hand = scene.CreateObject("Tutorial Hand").AddComponent<TurorialMoveAction>()
            .Set("tutorHand", hand)
            .Set("animationTime", AnimationTime);
        var manager = scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
        if (Caption is not null) manager.Set("caption", Caption);
        Manager = manager
            .Set("dragMovement", Movement)
            .Set("initDragTutor", (TutorialAction)Hand)
            .Set("initDelay", InitDelay)
            .Set("fillTransforms", FillStarts)
            .Set("pressTransforms", PressStarts)
            .Set("dragTargets", new List<Transform>(Targets));
    }

    private void BuildTool(FlowLevel level, ControlType verb)
    {
        var scene = level.Scene;
        var pad = scene.CreateObject("Target Pad");
        pad.Layer = PadLayer;
        pad.Transform.Position = new Vector3(0, 0, 1);
        pad.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 3);

        var rest = FillStarts[0];
        var tool = scene.CreateObject("Tool");
        tool.Tag = "DragObject";
        tool.Transform.Position = rest.Position;
        tool.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var body = tool.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var action = tool.AddComponent<RecordingTapAction>();
        action.Timeline = level.Timeline;
        Tool = tool.AddComponent<DragObject>()
            .Set("rigidbody", body)
            .Set("tapActions", new List<DragTapAction> { action })
            .Set("dragControlType", verb)
            .Set("returnPoint", rest);
        Instrument = tool.AddComponent<DragInstrument>()
            .Set("endPoint", rest)
            .Set("dragObject", Tool)
            .Set("raycastLayerMask", (LayerMask)(1 << PadLayer))
            .Set("raycastDistance", 4f);

        var caption = scene.CreateObject("Caption");
        caption.AddComponent<UiRect>();
        Caption = caption.AddComponent<Label>();
    }

    /// <summary>Puts the tool down over the pad and waits for its instrument to look.</summary>
    public void PutToolOverTarget()
    {
        Tool!.Transform.Position = new Vector3(0, 1.5f, 1);
        RunSeconds(0.25f);
    }

    /// <summary>Taps the tool where it stands and waits until the tap has been judged.</summary>
    public void TapTool()
    {
        var s = Flow.Camera.WorldToScreenPoint(Tool!.Transform.Position);
        var at = new Vector2(s.X, s.Y);
        int frame = Time.FrameCount;
        Script.At(frame + 1, true, at).At(frame + 2, false, at);
        RunSeconds(1f);
    }

    /// <summary>Picks the tool up with the pointer, carries it over the pad and lets go there.</summary>
    public void DragToolOverTarget()
    {
        var from = Screen(Tool!.Transform.Position);
        var to = Screen(new Vector3(0, 0, 1));
        int frame = Time.FrameCount;
        // Held past the tap time before it moves, so the press is judged a drag of the tool under it.
        Script.At(frame + 1, true, from);
        for (int i = 0; i <= 30; i++) Script.At(frame + 60 + i, true, Vector2.Lerp(from, to, i / 30f));
        Script.At(frame + 100, false, to);
        RunSeconds(2f);
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = Flow.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Transform Point(Scene scene, string name, Vector3 position)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    public void Run(int frames) => Flow.Run(frames);

    public void RunSeconds(float seconds) => Flow.RunSeconds(seconds);

    /// <summary>Taps the box and waits until the tap has been judged and its actions have run.</summary>
    public void TapBox()
    {
        var s = Flow.Camera.WorldToScreenPoint(Box.Transform.Position);
        var at = new Vector2(s.X, s.Y);
        int frame = Time.FrameCount;
        Script.At(frame + 1, true, at).At(frame + 2, false, at);
        RunSeconds(1f);
    }

    /// <summary>The hand's current target, or null while no hint runs.</summary>
    public Transform? ShownTarget => HandShown ? Hand.EndPoint : null;

    public void Dispose()
    {
        Flow.Dispose();
        Pointer.Source = null;
        Pointer.Reset();
        SettingsStore.Current = previousStore;
    }
}
