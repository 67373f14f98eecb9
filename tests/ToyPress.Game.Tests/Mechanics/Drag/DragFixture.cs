using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>
/// A small level built in code: a camera looking straight down, a table whose top is the fill
/// plane (y = 0), the press plane at y = 0.5, and the drag movement. The pointer is scripted;
/// frames run at 1/60 s. Game log lines and events land in one timeline, in the order they happen.
/// </summary>
public sealed class DragFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public DragFixture()
    {
        Scene = new Scene();
        Pointer.Reset();
        Pointer.Source = Script;
        DebugLog.Clear();
        DebugLog.Listener = line => Timeline.Add("log: " + line);

        var cam = Scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 12, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        Camera = cam.AddComponent<Camera>();

        var table = Scene.CreateObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        FillPoint = Scene.CreateObject("Fill Plane Point").Transform;
        PressPoint = Scene.CreateObject("Press Plane Point").Transform;
        PressPoint.Position = new Vector3(0, 0.5f, 0);

        Movement = Scene.CreateObject("Drag Movement").AddComponent<DragMovement>()
            .Set("fillPlanePoint", FillPoint)
            .Set("pressPlanePoint", PressPoint);
        Movement.OnDragObjectActionsPerformed += (sender, o) =>
            Timeline.Add($"performed {o.Name}" + (ReferenceEquals(sender, Movement) ? "" : " by a stranger"));
    }

    public Scene Scene { get; }

    public ScriptedPointer Script { get; } = new();

    public Camera Camera { get; }

    public DragMovement Movement { get; }

    public Transform FillPoint { get; }

    public Transform PressPoint { get; }

    /// <summary>Log lines ("log: ..."), OnDragedByPlayer ("dragged X: True"), taps and performed actions.</summary>
    public List<string> Timeline { get; } = new();

    /// <summary>A 1×1×1 kinematic box tagged "DragObject", standing on the table, with one recording tap action.</summary>
    public DragObject AddObject(string name, Vector3 position, ControlType controlType = ControlType.DragAndTap,
        DragPlane plane = DragPlane.Fill, Transform? returnPoint = null)
    {
        var o = Scene.CreateObject(name);
        o.Tag = "DragObject";
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var action = o.AddComponent<RecordingTapAction>();
        action.Timeline = Timeline;
        var drag = o.AddComponent<DragObject>()
            .Set("rigidbody", body)
            .Set("tapActions", new List<DragTapAction> { action })
            .Set("dragControlType", controlType)
            .Set("objectDragPlane", plane)
            .Set("returnPoint", returnPoint);
        drag.OnDragedByPlayer += (sender, value) =>
            Timeline.Add($"dragged {((DragObject)sender!).Name}: {value}");
        return drag;
    }

    public const int TargetLayer = 8;

    /// <summary>A flat target area on the target layer, lying on the table.</summary>
    public SceneObject AddTarget(Vector3 center, Vector3 size)
    {
        var o = Scene.CreateObject("Target");
        o.Layer = TargetLayer;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A drag instrument on the object's own scene object, looking for the target layer.</summary>
    public DragInstrument AddInstrument(DragObject o, SceneObject? aim = null, Transform? endPoint = null)
        => o.SceneObject.AddComponent<DragInstrument>()
            .Set("dragObject", o)
            .Set("instrumentAim", aim)
            .Set("endPoint", endPoint)
            .Set("raycastLayerMask", (LayerMask)(1 << TargetLayer));

    public Transform AddPoint(string name, Vector3 position)
    {
        var t = Scene.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>The screen pixel the point is seen at: its camera ray passes through the point.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the camera ray through a pixel meets the horizontal plane at height y.</summary>
    public Vector3 GroundOf(Vector2 screen, float y)
    {
        var ray = Camera.ScreenPointToRay(screen);
        float t = (y - ray.Origin.Y) / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }

    public void Down(int frame, Vector3 world) => Script.At(frame, true, ScreenOf(world));

    public void Move(int frame, Vector3 world) => Script.At(frame, true, ScreenOf(world));

    public void Up(int frame, Vector3 world) => Script.At(frame, false, ScreenOf(world));

    /// <summary>Runs frames until the frame counter reads <paramref name="frame"/>.</summary>
    public void RunTo(int frame)
    {
        while (Time.FrameCount < frame) Scene.Frame(Dt);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>Timeline entries that are not the stillness test's per-frame lines.</summary>
    public List<string> Events => Timeline.FindAll(l => !l.StartsWith("log: IsMovementLowerThanLimit", StringComparison.Ordinal));

    public void Dispose()
    {
        DebugLog.Listener = null;
        Pointer.Source = null;
        Pointer.Reset();
        Scene.Clear();
    }
}
