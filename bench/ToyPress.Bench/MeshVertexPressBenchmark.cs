using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Bench;

/// <summary>
/// The vertex work at the bottom of one mesh-press stroke on a combined mesh of 128 × 128 = 16,384 vertices
/// (6.4 units across): a stamp of 32 triangles (a 2 × 2 dome) over its middle, or a 2 × 2 flatten. Every call
/// starts from the same surface, so each does the same work; the debug log is kept full, as in a long session.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class MeshVertexPressBenchmark
{
    private const int Side = 128;
    private MeshHolder surface = null!;
    private Vector3[] start = null!;
    private Scene scene = null!;
    private Action stampPress = null!;
    private Action flattenPress = null!;
    private readonly List<List<Vector3>> drawLists = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var o = scene.CreateObject("Surface");
        surface = o.AddComponent<MeshHolder>();
        Set(surface, "sharedMesh", Primitives.Grid(6.4f, 6.4f, Side - 1, Side - 1, ColorRgba.White));
        Set(o.AddComponent<MeshRenderer>(), "sharedMaterial", new Material("Clay", ColorRgba.White));
        // Above the flatten height and below the stamp, so both move every vertex under them.
        surface.Transform.Position = new Vector3(0, 0.4f, 0);
        start = (Vector3[])surface.Mesh.Vertices.Clone();

        var stampMesh = Primitives.Grid(2, 2, 4, 4);
        var dome = stampMesh.Vertices;
        for (int i = 0; i < dome.Length; i++) dome[i].Y = -0.3f * (dome[i].X * dome[i].X + dome[i].Z * dome[i].Z);
        stampMesh.MarkChanged();
        var stamp = scene.CreateObject("Stamp").AddComponent<MeshHolder>();
        stamp.Transform.Position = new Vector3(0.1f, 2, -0.1f);
        Set(stamp, "sharedMesh", stampMesh);

        var part = scene.CreateObject("Part");
        part.Transform.Position = new Vector3(0, 3, 0);
        part.Transform.LocalScale = new Vector3(2, 1, 2);
        var press = part.AddComponent<PressInstrument>();
        stampPress = Action(scene, press, stamp, isYCut: false);
        flattenPress = Action(scene, press, stamp, isYCut: true);
        scene.Frame(1f / 60);

        DebugLog.Listener = null;
        for (int i = 0; i < DebugLog.Capacity; i++) DebugLog.Write("filler");
    }

    [Benchmark]
    public int Stamp() => Run(stampPress);

    [Benchmark]
    public int Flatten() => Run(flattenPress);

    private int Run(Action press)
    {
        // Back to the untouched surface, so the flatten finds vertices above 0 every time (a 16,384-vertex copy in place).
        start.CopyTo(surface.Mesh.Vertices, 0);
        surface.Mesh.MarkChanged();
        press();
        // A frame clears the flatten's debug lines, as the game's next frame would. vertexToDraw only grows in
        // play, where a level sees a few presses; here it would take millions.
        scene.Frame(1f / 60);
        foreach (var list in drawLists) list.Clear();
        return surface.Mesh.Version;
    }

    private Action Action(Scene scene, PressInstrument press, MeshHolder stamp, bool isYCut)
    {
        var action = scene.CreateObject(isYCut ? "Flatten" : "Stamp").AddComponent<MeshVertexPressTapAction>();
        Set(action, "press", press);
        Set(action, "pressY", 0.2f);
        Set(action, "meshFilter", stamp);
        Set(action, "combinedFilter", surface);
        Set(action, "isYCut", isYCut);
        drawLists.Add((List<Vector3>)typeof(MeshVertexPressTapAction)
            .GetField("vertexToDraw", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(action)!);
        // The step at the bottom of the stroke: count, log, move the vertices.
        return typeof(MeshVertexPressTapAction).GetMethod("Press", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action>(action);
    }

    private static void Set(object target, string field, object value)
    {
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
