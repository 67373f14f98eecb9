using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace Mechanics.Animations;

/// <summary>
/// Remembers, as a poured surface rises, which of the toy's colours most of it shows, and paints a body's side by
/// that history when the body is shown: whatever stood between two heights is the colour poured while the surface
/// climbed between them, so a toy turned out of its mold shows its layers in its sides, in the order they went in.
/// Heights are taken in the body's parent space, so the toy may move and turn.
/// </summary>
public sealed class LayerHistory : Component
{
    [LevelData] private List<MeshHolder> surface = new();
    /// <summary>The colours a layer can be; a surface counts as the one most of its vertices lie nearest.</summary>
    [LevelData] private List<ColorRgba> layers = new();
    [LevelData, LevelRequired] private MeshHolder body = null!;
    [LevelData, LevelRange(1, 600)] private int everyFrames = 4;
    /// <summary>How far the surface must rise before a new height is kept.</summary>
    [LevelData, LevelRange(0.001, 10)] private float step = 0.01f;

    // Room for a full mold in steps, so keeping heights allocates nothing while pouring.
    private readonly List<(float Height, int Layer)> rises = new(256);
    private int frame;
    private float? empty;
    private bool painted;
    private int[] votes = [];

    /// <summary>The heights the surface reached, each with the layer it showed then, lowest first.</summary>
    public IReadOnlyList<(float Height, int Layer)> Rises => rises;

    public bool Painted => painted;

    public IReadOnlyList<ColorRgba> Layers => layers;

    public MeshHolder Body => body;

    protected override void Update()
    {
        if (painted || layers.Count == 0 || !body.IsPresent()) return;
        if (body.SceneObject.ActiveInHierarchy)
        {
            Sample();
            Paint();
            return;
        }
        if (++frame % everyFrames == 0) Sample();
    }

    private void Sample()
    {
        var space = body.Transform.Parent;
        if (votes.Length != layers.Count) votes = new int[layers.Count];
        Array.Clear(votes);
        double sum = 0;
        int count = 0;
        foreach (var part in surface)
        {
            if (!part.IsPresent() || part.DrawnMesh is not { } mesh) continue;
            var toSpace = space is null ? part.Transform.LocalToWorldMatrix : part.Transform.LocalToWorldMatrix * space.WorldToLocalMatrix;
            var vertices = mesh.Vertices;
            var colors = mesh.HasColors ? mesh.Colors : null;
            for (int i = 0; i < vertices.Length; i++)
            {
                sum += Vector3.Transform(vertices[i], toSpace).Y;
                count++;
                if (colors is not null) votes[NearestLayer(colors[i])]++;
            }
        }
        if (count == 0) return;
        float height = (float)(sum / count);
        int layer = 0;
        for (int i = 1; i < votes.Length; i++)
            if (votes[i] > votes[layer]) layer = i;
        // The first look is the empty mold: only what rises above it was poured.
        empty ??= height;
        float floor = rises.Count > 0 ? rises[^1].Height : empty.Value;
        if (height < floor + step) return;
        rises.Add((height, layer));
    }

    private int NearestLayer(ColorRgba c)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            float d = (c.R - l.R) * (c.R - l.R) + (c.G - l.G) * (c.G - l.G) + (c.B - l.B) * (c.B - l.B);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The layer standing at a height of the body's parent space.</summary>
    public int LayerAt(float height)
    {
        if (rises.Count == 0) return 0;
        foreach (var (top, layer) in rises)
            if (height <= top) return layer;
        return rises[^1].Layer;
    }

    private void Paint()
    {
        painted = true;
        if (body.DrawnMesh is null) return;
        var mesh = body.Mesh;
        var local = body.Transform.LocalToWorldMatrix;
        if (body.Transform.Parent is { } parent) local *= parent.WorldToLocalMatrix;
        var vertices = mesh.Vertices;
        var colors = new ColorRgba[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) colors[i] = layers[LayerAt(Vector3.Transform(vertices[i], local).Y)];
        mesh.Colors = colors;
    }
}
