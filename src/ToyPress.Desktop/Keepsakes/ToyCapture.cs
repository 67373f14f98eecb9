using System.Numerics;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pattern;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>
/// Takes the finished toy out of a level as it is drawn: the mold and everything under it (fill surfaces), pressed
/// shapes and the grains in play, each in its drawn pose. Tools, the table, the background and the HUD stay behind.
/// Grains become small low-poly spheres, merged per colour, so a toy of thousands of them stays a small file.
/// </summary>
public static class ToyCapture
{
    /// <summary>One world unit is two centimetres: a mold 4 to 6 units across is a toy 8 to 12 cm across.</summary>
    public const float MetresPerUnit = 0.02f;

    public const int MaxVertices = 200_000;

    // Raylib's loader keeps 16-bit indices: a primitive never holds more vertices than they can name.
    public const int MaxPartVertices = 65_535;

    // A grain larger than this (world units) is not a grain but a shape that happens to sit under a pressed shape.
    private const float MaxGrainRadius = 0.35f;

    /// <summary>
    /// The toy of <paramref name="scene"/>, standing on the origin, in keepsake space. <paramref name="grainDetail"/>:
    /// 1 an icosahedron a grain (12 vertices), 0 an octahedron (6).
    /// </summary>
    // Called once a toy, in the frame the end panel shows: compiled optimised straight away, not first as a slow draft.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static KeepsakeModel Capture(Scene scene, int grainDetail = 1)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var groups = new Dictionary<ColorRgba, PartBuilder>();
        var grainSphere = grainDetail >= 1 ? LowPolySphere.Icosahedron : LowPolySphere.Octahedron;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer renderer || !renderer.IsActiveAndEnabled) continue;
            var owner = renderer.SceneObject;
            if (!BelongsToToy(owner)) continue;
            var mesh = owner.GetComponent<MeshHolder>()?.DrawnMesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            var material = renderer.DrawnMaterial;
            var colour = material?.Color ?? ColorRgba.White;
            if (colour.A <= 0.01f) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!renderer.DrawTransform.IsIdentity) world *= renderer.DrawTransform;
            var group = Group(groups, Opaque(colour));
            if (IsGrain(owner) && GrainSphere(mesh, world) is var (centre, radius) && radius <= MaxGrainRadius)
                group.AddSphere(grainSphere, centre, radius);
            else
                group.AddMesh(mesh, world, material?.UseVertexColors != false && mesh.HasColors);
        }
        return Finish(groups.Values);
    }

    /// <summary>
    /// Copies a box and a grain through the same steps as a toy, away from any scene: the copy is made in the frame the
    /// end panel shows, and its first run there paid 20 to 30 ms of compiling.
    /// </summary>
    internal static KeepsakeModel Warm()
    {
        var groups = new Dictionary<ColorRgba, PartBuilder>();
        Group(groups, Opaque(ColorRgba.White)).AddMesh(Primitives.Box(1f), Matrix4x4.Identity, vertexColours: true);
        Group(groups, Opaque(ColorRgba.White)).AddSphere(LowPolySphere.Icosahedron, Vector3.One, 0.1f);
        Group(groups, Opaque(new ColorRgba(0.5f, 0.5f, 0.5f))).AddSphere(LowPolySphere.Octahedron, Vector3.Zero, 0.1f);
        _ = GrainSphere(Primitives.Box(1f), Matrix4x4.Identity);
        return Finish(groups.Values);
    }

    /// <summary>Under the toy pattern (mold, fill surfaces, its grains), a grain in play, or a pressed shape; never a tool.</summary>
    public static bool BelongsToToy(SceneObject owner)
    {
        if (owner.GetComponentInParent<DragObject>() is not null) return false;
        return owner.GetComponentInParent<SegmentedToyPattern>() is not null
               || owner.GetComponentInParent<MaterialParticle>() is not null
               || owner.GetComponentInParent<PressShape>() is not null;
    }

    private static bool IsGrain(SceneObject owner)
        => owner.GetComponentInParent<MaterialParticle>() is not null || owner.GetComponentInParent<PressShape>() is not null;

    private static (Vector3 Centre, float Radius)? GrainSphere(Mesh mesh, Matrix4x4 world)
    {
        var b = mesh.Bounds;
        var centre = Vector3.Transform(b.Center, world);
        float scale = new Vector3(world.M11, world.M12, world.M13).Length();
        float radius = MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z)) * scale;
        return float.IsFinite(radius) && radius > 0 ? (centre, radius) : null;
    }

    // The file has no transparency: a see-through glaze keeps its colour.
    private static ColorRgba Opaque(ColorRgba c) => new(Q(c.R), Q(c.G), Q(c.B), 1f);

    // Colours a hair apart (own material copies of one colour) share one material.
    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    private static PartBuilder Group(Dictionary<ColorRgba, PartBuilder> groups, ColorRgba colour)
    {
        if (!groups.TryGetValue(colour, out var group)) groups[colour] = group = new PartBuilder(colour);
        return group;
    }

    /// <summary>Engine space (left-handed) to keepsake space: Z turned over, the toy's foot on the origin, metres.</summary>
    private static KeepsakeModel Finish(IEnumerable<PartBuilder> groups)
    {
        var builders = groups.Where(g => g.VertexCount > 0).ToList();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var g in builders) g.Extend(ref min, ref max);
        var foot = builders.Count == 0 ? Vector3.Zero : new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2);
        var parts = new List<KeepsakePart>();
        foreach (var g in builders) parts.AddRange(g.Build(foot, MetresPerUnit, MaxPartVertices));
        return new KeepsakeModel(parts);
    }
}
