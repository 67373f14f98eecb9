using System.Numerics;
using Mechanics.Decorating;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace Mechanics.Animations;

/// <summary>
/// Turns a flat pressed top into a ball as the ball is shown: each dome takes the colours the player pressed into
/// the flat surface, the surface's middle at the dome's pole and its rim at the equator, the flat parts are hidden,
/// and the toppings laid on the toy move onto the top dome where the same wrap puts them. A dome whose vertices lie
/// below its centre is a bottom half: it is wrapped upside down, so both halves show the colours. The top half,
/// held apart, then comes down over <c>closeDuration</c> and ends exactly on the bottom one, whatever the toy's
/// squash at that moment.
/// </summary>
public sealed class DomeWrap : Component
{
    /// <summary>The flat parts the colours are read from; each is a disc about its own axis.</summary>
    [LevelData] private List<MeshHolder> surface = new();
    [LevelData, LevelRange(0.01, 100)] private float surfaceRadius = 2.4f;
    [LevelData] private List<MeshHolder> domes = new();
    [LevelData, LevelRange(0.01, 100)] private float domeRadius = 1.5f;
    /// <summary>Whose toppings move, and the dome they move onto.</summary>
    [LevelData] private Transform? toppingsFrom = null;
    [LevelData] private Transform? toppingsTo = null;
    /// <summary>How far down from the pole the rim of the surface may put a topping, so none sits on the seam.</summary>
    [LevelData, LevelRange(0, 90)] private float toppingReach = 75f;
    /// <summary>The half that comes down onto the other, to this object's middle.</summary>
    [LevelData] private Transform? closing = null;
    [LevelData, LevelRange(0, 10)] private float closeDuration = 0.6f;

    private bool wrapped;
    private Vector3 heldAt;
    private float closedFor = -1;

    /// <summary>True once the domes carry the surface's colours.</summary>
    public bool Wrapped => wrapped;

    public IReadOnlyList<MeshHolder> Surface => surface;

    public IReadOnlyList<MeshHolder> Domes => domes;

    public float DomeRadius => domeRadius;

    public float SurfaceRadius => surfaceRadius;

    protected override void OnEnable()
    {
        if (wrapped) return;
        wrapped = true;
        var samples = SurfaceSamples.Read(surface, surfaceRadius);
        foreach (var dome in domes)
            if (dome.IsPresent() && dome.DrawnMesh is not null) Paint(dome.Mesh, samples);
        MoveToppings();
        foreach (var part in surface)
            if (part.IsPresent()) part.SceneObject.SetActive(false);
        if (closing is not null)
        {
            heldAt = closing.LocalPosition;
            closedFor = 0;
        }
    }

    /// <summary>True while the top half is still coming down.</summary>
    public bool IsClosing => closedFor >= 0;

    protected override void Update()
    {
        if (closedFor < 0 || closing is null) return;
        closedFor += Time.DeltaTime;
        float k = closeDuration <= 0 ? 1 : Math.Clamp(closedFor / closeDuration, 0, 1);
        // Gathering speed as it comes, so the halves meet with a press rather than a touch.
        closing.LocalPosition = heldAt * (1 - k * k);
        if (k >= 1) closedFor = -1;
    }

    // The surface radius a dome vertex stands for: its angle from the pole on the shell, its distance out on the flat face.
    private float SurfaceRadiusAt(Vector3 v, bool bottom)
    {
        float across = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float up = bottom ? -v.Y : v.Y;
        if (up <= domeRadius * 1e-3f) return surfaceRadius * MathF.Min(1, across / domeRadius);
        float fromPole = MathF.Atan2(across, up);
        return surfaceRadius * MathF.Min(1, fromPole / (MathF.PI / 2));
    }

    private void Paint(Mesh mesh, SurfaceSamples samples)
    {
        var vertices = mesh.Vertices;
        float lowest = 0;
        foreach (var v in vertices) lowest = MathF.Min(lowest, v.Y);
        bool bottom = lowest < -domeRadius * 0.5f;
        var colors = new ColorRgba[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float r = SurfaceRadiusAt(v, bottom);
            float around = MathF.Atan2(v.Z, v.X);
            colors[i] = samples.Nearest(MathF.Cos(around) * r, MathF.Sin(around) * r);
        }
        mesh.Colors = colors;
    }

    private void MoveToppings()
    {
        if (toppingsFrom is null || toppingsTo is null || surface.Count == 0 || !surface[0].IsPresent()) return;
        var flat = surface[0].Transform;
        var pieces = new List<Topping>();
        foreach (var child in toppingsFrom.Children)
            if (child.SceneObject.GetComponent<Topping>() is { } piece) pieces.Add(piece);
        float reach = toppingReach * MathF.PI / 180f;
        foreach (var piece in pieces)
        {
            var t = piece.Transform;
            var local = flat.InverseTransformPoint(t.Position);
            float r = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
            float fromPole = MathF.Min(1, r / surfaceRadius) * reach;
            float around = MathF.Atan2(local.Z, local.X);
            var normal = new Vector3(MathF.Sin(fromPole) * MathF.Cos(around), MathF.Cos(fromPole), MathF.Sin(fromPole) * MathF.Sin(around));
            // Its turn about its own up is kept; its up becomes the dome's.
            var spin = Quaternion.Inverse(flat.Rotation) * t.Rotation;
            t.SetParent(toppingsTo, keepWorld: true);
            t.LocalPosition = normal * (domeRadius + piece.Lift);
            t.LocalRotation = DecoratingStep.FromUp(normal) * spin;
        }
    }
}
