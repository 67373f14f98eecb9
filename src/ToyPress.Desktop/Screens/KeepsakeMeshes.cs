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
    private KeepsakeMeshes(List<(Mesh Mesh, Material Material)> parts, Vector3 size)
    {
        Parts = parts;
        Size = size;
    }

    public IReadOnlyList<(Mesh Mesh, Material Material)> Parts { get; }

    /// <summary>The toy's size in keepsake metres (width, height, depth).</summary>
    public Vector3 Size { get; }

    public static KeepsakeMeshes From(KeepsakeModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var parts = new List<(Mesh, Material)>();
        var materials = new Dictionary<ColorRgba, Material>();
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
        }
        var (min, max) = model.Bounds();
        return new KeepsakeMeshes(parts, max - min);
    }
}
