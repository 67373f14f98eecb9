using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;
using ToyPress.Game.Tests.Flow;
using ToyPress.Game.Tests.Mechanics.Drag;
using UI.Tutorial;

namespace ToyPress.Game.Tests.Tutorial;

/// <summary>
/// The flow level with a tutorial: the drag movement, one box the player taps (its tap is a
/// performed action), two fill start points, one press start point, the given number of targets
/// and a hand gliding for one second a hint after a delay of half a second. The settings store is
/// the one given (a fresh in-memory one by default); the pointer is scripted.
/// </summary>
public sealed class TutorialLevel : IDisposable
{
    public const float InitDelay = 0.5f;
    public const float AnimationTime = 1f;

    private readonly SettingsStore previousStore;

    public TutorialLevel(int targets = 3, SettingsStore? store = null)
    {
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
        FillStarts.Add(Point(scene, "Fill Start 1", new Vector3(-3, 1, 2)));
        PressStarts.Add(Point(scene, "Press Start", new Vector3(3, 1, -2)));
        for (int i = 0; i < targets; i++) Targets.Add(Point(scene, "Target " + i, new Vector3(i - 1, 0.5f, 1)));

        var hand = scene.CreateObject("Hand");
        hand.SetActive(false);
        Hand = scene.CreateObject("Tutorial Hand").AddComponent<TurorialMoveAction>()
            .Set("tutorHand", hand)
            .Set("animationTime", AnimationTime);
        Manager = scene.CreateObject("Tutorial").AddComponent<TutorialManager>()
            .Set("dragMovement", Movement)
            .Set("initDragTutor", (TutorialAction)Hand)
            .Set("initDelay", InitDelay)
            .Set("fillTransforms", FillStarts)
            .Set("pressTransforms", PressStarts)
            .Set("dragTargets", new List<Transform>(Targets));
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
