/*
 * Times one scene frame while a tap animation moves a whole grid of vertices. Setup builds the
 * scene, fills component fields by reflection through Set, taps once and runs the scene past the
 * start delays, so AnimationFrame measures only the steady part. The animation carries on from one
 * measured frame to the next, so the scene is state shared by all iterations of a run.
 */
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using VerticesOperations;

namespace ToyPress.Bench;

/// <summary>One animation frame of a vertex-move action over a 128×128-vertex plane, every vertex selected and moving.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class VertexMoveFrameBenchmark
{
    private const int Side = 128;
    private Scene scene = null!;
    private VertexMoveTapAction action = null!;

    /// <summary>False: every vertex starts at once; true: the start spreads outward with the distance.</summary>
    [Params(false, true)]
    public bool RippleDelay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        // Row by row: vertex (x, z) sits at z * 128 + x, so x = 2, z = 1 is index 130. Colours use
        // the same index, which keeps each one with its vertex. Coordinates run from -3.2 to 3.15.
        var vertices = new Vector3[Side * Side];
        var colors = new ColorRgba[Side * Side];
        for (int z = 0; z < Side; z++)
        for (int x = 0; x < Side; x++)
        {
            vertices[z * Side + x] = new Vector3(x * 0.05f - 3.2f, 0.3f, z * 0.05f - 3.2f);
            colors[z * Side + x] = new ColorRgba(0.5f, 0.4f, 0.3f, 1f);
        }
        var holder = scene.CreateObject("Surface").AddComponent<MeshHolder>();
        Set(holder, "sharedMesh", new Mesh("Surface") { Vertices = vertices, Colors = colors });

        var plane = scene.CreateObject("Plane").AddComponent<VertexHeightProgress>();
        Set(plane, "planeMeshFilter", holder);
        Set(plane, "isAutoUpdating", false);

        var tapped = scene.CreateObject("Press").AddComponent<DragObject>();
        action = scene.CreateObject("VertexMove").AddComponent<VertexMoveTapAction>();
        Set(action, "radius", 4.6f); // the square grid's corners lie 4.53 from its centre
        Set(action, "maxY", 1f);
        Set(action, "limitY", 10f);
        // Long enough that no vertex finishes while the benchmark runs.
        Set(action, "centerAnimationTime", 1e6f);
        Set(action, "startDelay", 0f);
        Set(action, "distanceToHightCurve", AnimationCurve.FromPoints((0f, 1f), (1f, 0f)));
        // The delay curve is the only input that differs between the two parameter values: it
        // rises to 0.5 with the ripple and stays at 0 without.
        Set(action, "delayCurve", RippleDelay ? AnimationCurve.FromPoints((0f, 0f), (1f, 0.5f)) : AnimationCurve.Constant(0f, 1f, 0f));
        Set(action, "yToTimeCenter", AnimationCurve.FromPoints((0f, 0f), (1f, 1f)));
        Set(action, "yToTimeSides", AnimationCurve.FromPoints((0f, 0f), (0.5f, 0.8f), (1f, 1f)));
        Set(action, "paintColor", new ColorRgba(0.9f, 0.2f, 0.3f, 1f));
        Set(action, "yCheckHeight", -100f);
        Set(action, "planeMeshFilters", new List<MeshHolder> { holder });
        Set(action, "movePlane", plane);
        scene.Frame(1f / 60);
        action.Tap(tapped);
        // Past the longest delay, so every vertex moves in every measured frame.
        for (int i = 0; i < 40; i++) scene.Frame(1f / 60);
        // Stops the run here, since otherwise the benchmark would quietly time a scene with
        // nothing animating.
        if (action.WorkingCoroutines != 1) throw new InvalidOperationException("the animation did not start");
    }

    [Benchmark]
    public void AnimationFrame() => scene.Frame(1f / 60);

    private static void Set(object target, string field, object value)
    {
        // Reflection does not return a base class's private fields when asked on the derived type,
        // so each level of the hierarchy is searched by itself, most derived first. A field
        // without the LevelData attribute is passed over, and a misspelt name ends in the
        // exception below.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null || !f.IsDefined(typeof(LevelDataAttribute))) continue;
            f.SetValue(target, value);
            return;
        }
        throw new ArgumentException($"{target.GetType().Name} has no level field {field}");
    }
}
