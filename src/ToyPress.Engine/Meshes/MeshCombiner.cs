using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Meshes;

/// <summary>Joins meshes into one, each placed by its entry's matrix.</summary>
public static class MeshCombiner
{
    public static Mesh Combine(IReadOnlyList<CombineInstance> entries, bool mergeSubMeshes, bool useMatrices)
    {
        var mesh = new Mesh("Combined Mesh");
        CombineInto(mesh, entries, mergeSubMeshes, useMatrices);
        return mesh;
    }

    /// <summary>
    /// Replaces <paramref name="target"/>'s data with the combination. Entries without a mesh are
    /// skipped with a warning. Merged, all triangles form one sub-mesh; unmerged, every sub-mesh of
    /// every entry stays its own range. A mirroring matrix flips the winding so faces stay outward.
    /// Colours or texture coordinates missing on some entries become white / zero. The target may be
    /// one of the entries: its old arrays are read before they are replaced.
    /// </summary>
    public static void CombineInto(Mesh target, IReadOnlyList<CombineInstance> entries, bool mergeSubMeshes, bool useMatrices)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(entries);

        int vertexCount = 0, indexCount = 0;
        bool anyColors = false, anyUv = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var m = entries[i].Mesh;
            if (m is null) continue;
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
            anyColors |= m.HasColors;
            anyUv |= m.HasUv;
        }

        var vertices = new Vector3[vertexCount];
        var colors = anyColors ? new ColorRgba[vertexCount] : [];
        var uv = anyUv ? new Vector2[vertexCount] : [];
        var indices = new int[indexCount];
        var ranges = new List<SubMeshRange>();

        int vBase = 0, iBase = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            var m = entry.Mesh;
            if (m is null)
            {
                Diagnostics.Warn($"mesh combine: entry {e} has no mesh and was skipped");
                continue;
            }
            var src = m.Vertices;
            var matrix = entry.Transform;
            if (useMatrices)
                for (int i = 0; i < src.Length; i++) vertices[vBase + i] = Vector3.Transform(src[i], matrix);
            else
                Array.Copy(src, 0, vertices, vBase, src.Length);
            if (anyColors)
            {
                if (m.HasColors) Array.Copy(m.Colors, 0, colors, vBase, src.Length);
                else Array.Fill(colors, ColorRgba.White, vBase, src.Length);
            }
            if (anyUv && m.HasUv) Array.Copy(m.Uv, 0, uv, vBase, src.Length);

            bool flip = useMatrices && matrix.GetDeterminant() < 0;
            var tris = m.Triangles;
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                var r = m.GetSubMesh(s);
                for (int i = 0; i < r.IndexCount; i += 3)
                {
                    int a = tris[r.IndexStart + i], b = tris[r.IndexStart + i + 1], c = tris[r.IndexStart + i + 2];
                    indices[iBase + i] = vBase + a;
                    indices[iBase + i + 1] = vBase + (flip ? c : b);
                    indices[iBase + i + 2] = vBase + (flip ? b : c);
                }
                ranges.Add(new SubMeshRange(iBase, r.IndexCount));
                iBase += r.IndexCount;
            }
            vBase += src.Length;
        }

        SubMeshRange[] subMeshes = mergeSubMeshes ? [] : ranges.ToArray();
        target.SetData(vertices, colors, uv, indices, subMeshes);
        target.RecalculateBounds();
    }
}
