/*
 * Builds a complete level in code and steps it by hand, so tests can follow the flow from filling
 * through pressing to the end panel. The constructor creates the objects from the leaves up, sets
 * the components' fields by name, and gives everything to the LevelController last. Tests move the
 * surface with SetSurface, advance time with Run or RunSeconds, and read the result from the
 * exposed parts, the Timeline and the Sink. The log listener and analytics sink are static, so a
 * level must be disposed before the next is built.
 */
using System.Numerics;
using Game;
using Mechanics.Animations;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pattern;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace ToyPress.Game.Tests.Flow;

/// <summary>
/// A whole level's flow built in code: a four-vertex surface measured by a height plane, a mold of
/// segments, the finish button, the end panel, the finish show and the controller. Raising the
/// surface above 0.5 fills it; lowering it back presses it. Log lines and events share one timeline.
/// </summary>
public sealed class FlowLevel : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The parameters cover what tests vary most: the number of segments, the fill the pattern asks
    /// for and the length of the camera move. Anything else can be changed through extra.
    /// </summary>
    public FlowLevel(int segments = 2, int minFill = 1, float moveDuration = 1f, Action<FlowLevel>? extra = null)
    {
        Scene = new Scene();
        DebugLog.Clear();
        // Timeline and Sink have initializers, which run before the constructor body, so both can
        // be attached here, ahead of the first object that might log.
        DebugLog.Listener = Timeline.Add;
        Analytics.Sink = Sink;

        // Components are added first and get their fields afterwards, so their lifecycle calls are
        // held back until the block ends and everything is wired.
        using (Scene.DeferLifecycle())
        {
            var cam = Scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 8, -6);
            cam.Transform.EulerAngles = new Vector3(50, 0, 0);
            Camera = cam.AddComponent<Camera>();

            var light = Scene.CreateObject("Light");
            light.Transform.EulerAngles = new Vector3(50, -30, 0);
            light.AddComponent<Light>();
            Light = light.Transform;

            var surface = Scene.CreateObject("Surface");
            Surface = surface.Transform;
            // Set takes the field name as a string and returns the component, which allows the
            // chains below. The names must match the fields' own spelling, odd ones such as
            // "currrentPattern" included, and the compiler cannot check them.
            var holder = surface.AddComponent<MeshHolder>().Set("sharedMesh", Primitives.Grid(4, 4, 1, 1));
            // The grid is flat and its four vertices share one height, so moving the surface
            // between 0 and 1 carries them all across 0.5 at once; both minimums of 0.5 are then
            // either clearly met or clearly missed.
            Plane = surface.AddComponent<VertexHeightProgress>()
                .Set("planeMeshFilter", holder)
                .Set("filledHeight", 0.5f)
                .Set("yCheckLimit", -1f)
                .Set("minFillToFinish", 0.5f)
                .Set("minPressToFinish", 0.5f);

            NormalMaterial = new Material("normal", new ColorRgba(0.8f, 0.8f, 0.8f, 1));
            SelectedMaterial = new Material("selected", new ColorRgba(1, 1, 0.4f, 1));
            var mold = Scene.CreateObject("Mold");
            for (int i = 0; i < segments; i++)
            {
                var seg = Scene.CreateObject("Segment " + i, mold.Transform);
                // The boxes are 1 wide and stand 1.5 apart, so neighbours have a gap of 0.5: with
                // two segments the centres are at x = 0 and 1.5.
                seg.Transform.Position = new Vector3(i * 1.5f, 0, 0);
                seg.AddComponent<MeshHolder>().Set("sharedMesh", Primitives.Box(1f));
                var renderer = seg.AddComponent<MeshRenderer>().Set("sharedMaterial", NormalMaterial);
                Segments.Add(seg.AddComponent<FormDragTarget>()
                    .Set("meshRenderer", renderer)
                    .Set("selectedMaterial", SelectedMaterial)
                    .Set("normalMaterial", NormalMaterial));
            }
            // ToList gives the pattern a list of its own, so adding to or removing from either
            // list leaves the other as it was.
            Pattern = mold.AddComponent<SegmentedToyPattern>()
                .Set("dragTargets", Segments.ToList())
                .Set("minFill", minFill);

            var controls = Scene.CreateObject("Finish Controls");
            var button = Scene.CreateObject("Finish Button", controls.Transform);
            button.AddComponent<UiRect>();
            FinishButton = button.AddComponent<Button>();
            var mark = Scene.CreateObject("Check Mark", button.Transform);
            CheckMark = mark.AddComponent<UiRect>();
            mark.AddComponent<Image>();
            var label = Scene.CreateObject("Finish Label", controls.Transform);
            FinishLabel = label.AddComponent<UiRect>();
            label.AddComponent<Label>();
            // The button and label start hidden and wait for Activate. The checkbox component sits
            // on their parent, which stays active, so it can be called while they are off.
            button.SetActive(false);
            label.SetActive(false);
            Checkbox = controls.AddComponent<FinishedCheckbox>()
                .Set("button", FinishButton)
                .Set("checkbox", CheckMark)
                .Set("text", FinishLabel);

            var panel = Scene.CreateObject("End Panel");
            panel.AddComponent<UiRect>();
            TryAgainButton = Scene.CreateObject("Try Again", panel.Transform).AddComponent<Button>();
            NextToyButton = Scene.CreateObject("Next Toy", panel.Transform).AddComponent<Button>();
            Panel = panel.AddComponent<FinishedPanel>()
                .Set("tryAgainButton", TryAgainButton)
                .Set("nextToyButton", NextToyButton);
            // Hidden only after its buttons are wired; FinishedPanel adds its click handlers when
            // the panel is shown, not here.
            panel.SetActive(false);

            var show = Scene.CreateObject("Finish Show");
            Toy = Scene.CreateObject("Toy", show.Transform).Transform;
            var grow = new AnimationClip { Name = "grow", Duration = 0.5f };
            // The track finds its target by path below the animator's object, so "Toy" must stay
            // the name of a child of Finish Show.
            grow.Tracks.Add(new AnimationTrack("Toy", AnimatedProperty.Scale, new VectorKey(0, Vector3.One), new VectorKey(0.5f, new Vector3(1.5f))));
            Animator = show.AddComponent<Animator>();
            Animator.triggers.Add(new AnimatorTrigger("Finished", grow));
            Confetti = Scene.CreateObject("Confetti", show.Transform).AddComponent<ParticleEffect>();
            // Neither effect may start by itself, or IsPlaying would say nothing about whether the
            // show had started it.
            Confetti.playOnAwake = false;
            Sparkle = Scene.CreateObject("Sparkle", show.Transform).AddComponent<ParticleEffect>();
            Sparkle.playOnAwake = false;
            // Stage stands outside Finish Show, so switching it off leaves the animator, the toy
            // and the particles active.
            Stage = Scene.CreateObject("Stage Props");
            Finish = show.AddComponent<FinishTurnAnimation>()
                .Set("animator", Animator)
                .Set("finishParticles", new List<ParticleEffect> { Confetti })
                .Set("afterCameraMoveParticle", Sparkle)
                .Set("cameraToMove", Camera)
                .Set("cameraEndRotation", CameraEndRotation)
                .Set("cameraEndPosition", CameraEndPosition)
                .Set("moveDuration", moveDuration)
                .Set("lightToTurn", Light)
                .Set("lightEndRotation", LightEndRotation)
                .Set("toDisable", new List<SceneObject> { Stage });

            FillTool = Instrument("Fill Tool", new Vector3(-3, 1, 2));
            PressTool = Instrument("Press Tool", new Vector3(3, 1, 2));
            // The level opens in the filling stage, so only the fill tool is out; the press tool
            // starts switched off.
            PressTool.SceneObject.SetActive(false);

            ParticleParent = Scene.CreateObject("Particles").Transform;
            var level = Scene.CreateObject("Level");
            // Created last because it refers to nearly everything above. The plane is passed as
            // its base type VertexProgress.
            Controller = level.AddComponent<LevelController>()
                .Set("currrentPattern", Pattern)
                .Set("particlesSpawnParrent", ParticleParent)
                .Set("finnishedCheckbox", Checkbox)
                .Set("vertexMovePlane", (VertexProgress)Plane)
                .Set("fillObjects", new List<DragInstrument> { FillTool })
                .Set("pressObjects", new List<DragInstrument> { PressTool })
                .Set("finishAnimation", Finish)
                .Set("finishedPanel", Panel);
            // Events go into the same list as the log lines, so a test can check the order of the
            // two against each other.
            Controller.OnPressStageStart += (_, _) => Timeline.Add("event: press stage start");
            Controller.OnLevelCompleted += (_, _) => Timeline.Add("event: level completed");

            // Runs last but still inside the deferred block, so a test can replace any field set
            // above before the components come to life, as the light test does with
            // lightEndRotation.
            extra?.Invoke(this);
        }
    }

    public static readonly Vector3 CameraEndPosition = new(3, 5, -4);
    public static readonly Vector3 CameraEndRotation = new(30, -40, 0);
    public static readonly Vector3 LightEndRotation = new(20, 150, 0);

    public Scene Scene { get; }

    public RecordingAnalyticsSink Sink { get; } = new();

    /// <summary>Game log lines as written, and "event: ..." for the controller's events.</summary>
    public List<string> Timeline { get; } = new();

    public Camera Camera { get; }
    public Transform Light { get; }
    public Transform Surface { get; }
    public VertexHeightProgress Plane { get; }
    public Material NormalMaterial { get; }
    public Material SelectedMaterial { get; }
    public List<FormDragTarget> Segments { get; } = new();
    public SegmentedToyPattern Pattern { get; }
    public Button FinishButton { get; }
    public UiRect CheckMark { get; }
    public UiRect FinishLabel { get; }
    public FinishedCheckbox Checkbox { get; }
    public Button TryAgainButton { get; }
    public Button NextToyButton { get; }
    public FinishedPanel Panel { get; }
    public Animator Animator { get; }
    /// <summary>Grows from 1 to 1.5 over half a second when the animator gets "Finished".</summary>
    public Transform Toy { get; }
    public ParticleEffect Confetti { get; }
    public ParticleEffect Sparkle { get; }
    public SceneObject Stage { get; }
    public FinishTurnAnimation Finish { get; }
    public DragInstrument FillTool { get; }
    public DragInstrument PressTool { get; }
    public Transform ParticleParent { get; }
    public LevelController Controller { get; }

    public bool ButtonShown => FinishButton.SceneObject.ActiveSelf;

    public bool PanelShown => Panel.SceneObject.ActiveSelf;

    /// <summary>Timeline entries other than the plane's own per-update lines.</summary>
    public List<string> Flow => Timeline.FindAll(l => !IsPlaneLine(l));

    /// <summary>
    /// The prefixes must match the logged text exactly, including the two spaces in "Progress  = ".
    /// A line starting with "Pure Progress " is dropped from Flow, while "Finished Mode" stays.
    /// </summary>
    public static bool IsPlaneLine(string line)
        => line == "Updating Progress" || line.StartsWith("Pure Progress ", StringComparison.Ordinal)
           || line.StartsWith("Progress  = ", StringComparison.Ordinal);

    public const float ToolMoveDuration = 0.5f;

    // A tool resting at its end point, sliding in and out over half a second.
    private DragInstrument Instrument(string name, Vector3 rest)
    {
        // The end point is an object of its own, not a child of the tool, so it stays put while
        // the tool slides. Both begin at the same position.
        var end = Scene.CreateObject(name + " Rest").Transform;
        end.Position = rest;
        var tool = Scene.CreateObject(name);
        tool.Transform.Position = rest;
        var drag = tool.AddComponent<DragObject>();
        return tool.AddComponent<DragInstrument>()
            .Set("endPoint", end)
            .Set("moveDuration", ToolMoveDuration)
            .Set("dragObject", drag);
    }

    /// <summary>Every vertex of the surface above (filled) or below (pressed) the plane's height of 0.5.</summary>
    public void SetSurface(bool raised) => Surface.Position = new Vector3(0, raised ? 1 : 0, 0);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>
    /// Rounded because the division may land just under a whole number: 0.6 s must give 36 frames,
    /// where a plain cast could cut it to 35.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        // The static hooks are released before the scene is cleared, so nothing logged during the
        // teardown reaches this level's Timeline or Sink.
        DebugLog.Listener = null;
        Analytics.Sink = null;
        Scene.Clear();
    }
}
