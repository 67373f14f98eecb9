using System.Numerics;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// A keepsake read back from its file, as meshes the renderer draws: keepsake space turned back into the engine's
/// (Z over, the triangles' order with it), each colour group its own mesh and material, as the file holds them.
/// </summary>
public sealed class KeepsakeMeshes
{
    private KeepsakeMeshes(List<(Mesh Mesh, Material Material)> parts, List<(Mesh Mesh, Material Material)> shelfParts, Vector3 size)
    {
        Parts = parts;
        ShelfParts = shelfParts;
        Size = size;
    }

    public IReadOnlyList<(Mesh Mesh, Material Material)> Parts { get; }

    /// <summary>The same parts with the detail a place on the shelf shows (<see cref="ShelfDetail"/>).</summary>
    public IReadOnlyList<(Mesh Mesh, Material Material)> ShelfParts { get; }

    /// <summary>The toy's size in keepsake metres (width, height, depth).</summary>
    public Vector3 Size { get; }

    public static KeepsakeMeshes From(KeepsakeModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var parts = new List<(Mesh, Material)>();
        var shelfParts = new List<(Mesh, Material)>();
        var materials = new Dictionary<ColorRgba, Material>();
        var (low, high) = model.Bounds();
        var span = high - low;
        float extent = MathF.Max(span.X, MathF.Max(span.Y, span.Z));
        foreach (var part in model.Parts)
        {
            var mesh = new Mesh("keepsake part");
            var v = new Vector3[part.VertexCount];
            for (int i = 0; i < v.Length; i++) v[i] = new Vector3(part.Positions[i].X, part.Positions[i].Y, -part.Positions[i].Z);
            var t = new int[part.Indices.Length];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                t[i] = part.Indices[i];
                t[i + 1] = part.Indices[i + 2];
                t[i + 2] = part.Indices[i + 1];
            }
            mesh.Vertices = v;
            mesh.Colors = part.Colors;
            mesh.Triangles = t;
            mesh.RecalculateBounds();
            if (!materials.TryGetValue(part.MaterialColor, out var material))
                materials[part.MaterialColor] = material = new Material("keepsake", part.MaterialColor) { UseVertexColors = true };
            parts.Add((mesh, material));

            var (sv, sc, st) = ShelfDetail.Simplify(v, part.Colors, t, extent);
            var shelf = ReferenceEquals(sv, v) ? mesh : new Mesh("keepsake part, shelf") { Vertices = sv, Colors = sc, Triangles = st };
            if (!ReferenceEquals(shelf, mesh)) shelf.RecalculateBounds();
            shelfParts.Add((shelf, material));
        }
        return new KeepsakeMeshes(parts, shelfParts, span);
    }
}
