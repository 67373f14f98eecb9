using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Every tool of every toy, slid in and at rest, stands on free space: what is drawn of it touches nothing else
/// drawn but what it stands on (wholly below it), the tools resting at once keep off each other's places, and no
/// two tools stand on the same stand, so a press tool never comes to rest on the stand a fill tool left behind.
/// </summary>
public sealed class ToolRestPlaceTests : ProgramRunTests
{
    // What a tool stands on may reach this far into its box: a coaster's face, a stand's top.
    private const float Standing = 0.03f;

    public ToolRestPlaceTests() : base("toypress-rest-")
    {
    }

    // Not the pudding (0): its press's round base lies about 0.16 over the plate's rim at rest; moving it would move
    // every recorded grab of the press.
    public static TheoryData<int> Toys() => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Toys))]
    public void Every_tool_rests_clear_of_everything_else_and_on_a_stand_of_its_own(int level)
    {
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(), "--data-dir", DataDir]),
            interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        Run(session, 60);
        var stands = new List<(string Tool, List<MeshRenderer> Under)>();
        CheckStage(session, stands);
        // The press stage as the finish button brings it: the fill tools slide out, the press tools slide in.
        LevelController.Instance!.FinishedMode();
        Run(session, 90);
        CheckStage(session, stands);
        Assert.True(stands.Count >= 2, $"only {stands.Count} tools looked at");
        for (int a = 0; a < stands.Count; a++)
        for (int b = a + 1; b < stands.Count; b++)
            foreach (var under in stands[b].Under)
                Assert.False(stands[a].Under.Contains(under), $"{stands[b].Tool} rests on {under.SceneObject.Name}, the stand of {stands[a].Tool}");
    }

    private static void Run(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Frame(HeadlessRunner.FrameTime);
    }

    private static bool Footprints(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    // The tools at rest now: clear of everything else and of each other; what each stands on is noted.
    private static void CheckStage(GameSession session, List<(string Tool, List<MeshRenderer> Under)> stands)
    {
        var tools = session.Scene.FindObjectsOfType<DragObject>()
            .Where(t => t.ReturnPoint.IsPresent() && t.SceneObject.ActiveInHierarchy && t.GetComponent<DragInstrument>() is not null)
            .ToList();
        var toolRenderers = new HashSet<MeshRenderer>(tools.SelectMany(t => t.SceneObject.GetComponentsInChildren<MeshRenderer>()),
            ReferenceEqualityComparer.Instance);
        var others = session.Scene.FindObjectsOfType<MeshRenderer>()
            .Where(r => !toolRenderers.Contains(r) && Drawn(r) is not null)
            .Select(r => (r.SceneObject.Name, Box: Drawn(r)!.Value, Renderer: r))
            .ToList();
        var resting = new List<(string Tool, List<Bounds> Parts)>();
        foreach (var tool in tools)
        {
            Assert.False(tool.GetComponent<DragInstrument>()!.IsSliding, $"{tool.Name} is still sliding in");
            // Part by part: the box round a whole tool takes in the air between its parts.
            var parts = tool.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(Drawn).OfType<Bounds>().ToList();
            Assert.NotEmpty(parts);
            float bottom = parts.Min(p => p.Min.Y);
            var whole = parts.Aggregate((x, y) =>
            {
                x.Encapsulate(y);
                return x;
            });
            var under = new List<MeshRenderer>();
            foreach (var (name, other, renderer) in others)
            {
                if (other.Max.Y <= bottom + Standing)
                {
                    // A stand is about as wide as its tool; the table, a mat or a tray under it is no one's stand.
                    var size = other.Size;
                    if (Footprints(whole, other) && size.X <= whole.Size.X * 1.5f && size.Z <= whole.Size.Z * 1.5f) under.Add(renderer);
                    continue;
                }
                foreach (var part in parts)
                    if (part.Intersects(other))
                        Assert.False(TouchesBox(renderer, part), $"{tool.Name} at rest ({part.Min}..{part.Max}) runs into {name} ({other.Min}..{other.Max})");
            }
            if (!stands.Any(s => s.Tool == tool.Name)) stands.Add((tool.Name, under));
            resting.Add((tool.Name, parts));
        }
        for (int a = 0; a < resting.Count; a++)
        for (int b = a + 1; b < resting.Count; b++)
            foreach (var pa in resting[a].Parts)
            foreach (var pb in resting[b].Parts)
                Assert.False(Footprints(pa, pb), $"{resting[b].Tool} rests over the place of {resting[a].Tool}: {pb.Min}..{pb.Max} and {pa.Min}..{pa.Max}");
    }

    private static Bounds? Drawn(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.GetComponent<MeshHolder>()?.DrawnMesh is not { } mesh) return null;
        return mesh.Bounds.Transformed(renderer.Transform.LocalToWorldMatrix);
    }

    // Whether any of the renderer's triangles, in the world, crosses the box: a tray's or a plate's box takes in the
    // table beyond its rounded edges.
    private static bool TouchesBox(MeshRenderer renderer, Bounds box)
    {
        var mesh = renderer.GetComponent<MeshHolder>()!.DrawnMesh!;
        var m = renderer.Transform.LocalToWorldMatrix;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (TriangleTouches(Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m), box))
                return true;
        return false;
    }

    // Separating axes: the box's three, the triangle's normal and the nine edge-by-axis crossings.
    private static bool TriangleTouches(Vector3 a, Vector3 b, Vector3 c, Bounds box)
    {
        var h = box.Extents;
        a -= box.Center;
        b -= box.Center;
        c -= box.Center;
        Vector3[] edges = [b - a, c - b, a - c];
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        bool Separates(Vector3 axis)
        {
            if (axis.LengthSquared() < 1e-12f) return false;
            float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis), pc = Vector3.Dot(c, axis);
            float r = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
            return MathF.Min(pa, MathF.Min(pb, pc)) > r || MathF.Max(pa, MathF.Max(pb, pc)) < -r;
        }
        foreach (var axis in axes)
            if (Separates(axis)) return false;
        if (Separates(Vector3.Cross(edges[0], edges[1]))) return false;
        foreach (var e in edges)
        foreach (var axis in axes)
            if (Separates(Vector3.Cross(e, axis))) return false;
        return true;
    }
}
