using System.Numerics;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using VerticesOperations;

namespace ToyPress.Game.Tests.VertexMove;

/// <summary>
/// A surface of hand-placed vertices, a draggable object over it and a vertex-move action with
/// simple curves: every selected vertex rises by <c>maxY</c>, linearly over 0.1 s, without delays.
/// </summary>
public sealed class VertexMoveScene
{
    public const float Dt = 1f / 60f;
    public static readonly ColorRgba Paint = new(1f, 0f, 0f, 1f);

    public VertexMoveScene(Vector3 dropCentre = default)
    {
        Scene = new Scene();
        DebugLog.Clear();
        var tapped = Scene.CreateObject("Press");
        tapped.Transform.Position = dropCentre;
        Object = tapped.AddComponent<DragObject>();
        Action = Scene.CreateObject("VertexMove").AddComponent<VertexMoveTapAction>();
        Action.Set("radius", 1f)
            .Set("maxY", 1f)
            .Set("limitY", 100f)
            .Set("centerAnimationTime", 0.1f)
            .Set("startDelay", 0f)
            .Set("distanceToHightCurve", AnimationCurve.Constant(0f, 1f, 1f))
            .Set("delayCurve", AnimationCurve.Constant(0f, 1f, 0f))
            .Set("yToTimeCenter", AnimationCurve.FromPoints((0f, 0f), (1f, 1f)))
            .Set("yToTimeSides", AnimationCurve.FromPoints((0f, 0f), (1f, 1f)))
            .Set("paintColor", Paint)
            .Set("yCheckHeight", -100f);
    }

    public Scene Scene { get; }

    public DragObject Object { get; }

    public VertexMoveTapAction Action { get; }

    public int PlaneUpdates { get; private set; }

    /// <summary>A holder with the given local vertex positions (and colours, if any), placed at <paramref name="position"/>.</summary>
    public MeshHolder Surface(Vector3[] vertices, ColorRgba[]? colors = null, Vector3 position = default)
    {
        var mesh = new Mesh("Surface") { Vertices = vertices };
        if (colors is not null) mesh.Colors = colors;
        var holder = Scene.CreateObject("Surface").AddComponent<MeshHolder>();
        holder.Transform.Position = position;
        holder.Set("sharedMesh", mesh);
        return holder;
    }

    /// <summary>Hands the holders to the action, with a plane over the first that counts its updates.</summary>
    public void Use(params MeshHolder[] holders)
    {
        Action.Set("planeMeshFilters", holders.ToList());
        var planeHolder = holders.Length > 0 ? holders[0] : Surface([new Vector3(0, 5, 0)]);
        var plane = Scene.CreateObject("Plane").AddComponent<VertexHeightProgress>();
        plane.Set("planeMeshFilter", planeHolder).Set("filledHeight", 1f).Set("yCheckLimit", -100f)
            .Set("minFillToFinish", 1f).Set("minPressToFinish", 1f).Set("isAutoUpdating", false);
        plane.OnFillProgressChanged += (_, _) => PlaneUpdates++;
        Action.Set("movePlane", plane);
    }

    /// <summary>Taps and runs frames until every routine of the action has ended; returns the frames taken.</summary>
    public int TapAndRun(float dt = Dt, int limit = 600)
    {
        Scene.Frame(dt);
        Action.Tap(Object);
        for (int i = 0; i < limit; i++)
        {
            if (Action.WorkingCoroutines == 0) return i;
            Scene.Frame(dt);
        }
        throw new Xunit.Sdk.XunitException($"{Action.WorkingCoroutines} meshes still animating after {limit} frames");
    }

    public static Vector3[] Row(params float[] heights) => heights.Select((h, i) => new Vector3(0.1f * i, h, 0)).ToArray();
}
