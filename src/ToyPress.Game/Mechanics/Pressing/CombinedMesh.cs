using System.Globalization;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>
/// Merges the own meshes of this object's pieces, inactive ones included, into one mesh on its own holder on
/// its first frame, hides the pieces and keeps the list of the holders it took.
/// </summary>
[NeedsComponents(typeof(MeshRenderer), typeof(MeshHolder))]
public sealed class CombinedMesh : Component
{
    [LevelData] public List<MeshHolder> meshFilters = new();
    // Pieces laid edge to edge share their edge's vertices in the merged triangles (each piece's copy stays, unused),
    // so the light bends smoothly over the seam: apart, each side's normal leaned its own way where a wall crossed it.
    [LevelData] private bool joinSeams = false;
    public CombineInstance[] combine = [];

    protected override void Start() => Combine();

    public void Combine()
    {
        var own = GetComponent<MeshHolder>()!;
        // Not emptied first: a second call takes every holder again.
        meshFilters.AddRange(GetComponentsInChildren<MeshHolder>(includeInactive: true));
        var toLocal = Transform.WorldToLocalMatrix;
        combine = new CombineInstance[meshFilters.Count];
        for (int i = 0; i < meshFilters.Count; i++)
        {
            var holder = meshFilters[i];
            // A listed holder that is gone leaves an empty entry, which the combiner skips.
            if (!holder.IsPresent()) continue;
            var mesh = holder.Mesh;
            DebugLog.Write("Mesh info on id " + i.ToString(CultureInfo.InvariantCulture) + " :" + mesh);
            combine[i] = new CombineInstance(mesh, MeshPlacement.Relative(holder.Transform, toLocal));
            holder.SceneObject.SetActive(false);
        }
        var combined = new Mesh("Combined Mesh");
        MeshCombiner.CombineInto(combined, combine, mergeSubMeshes: true, useMatrices: true);
        if (joinSeams) combined.Triangles = Joined(combined.Vertices, combined.Triangles);
        combined.RecalculateBounds();
        own.Mesh = combined;
        SceneObject.SetActive(true);
    }

    // The triangles with every vertex that lies where an earlier one does (a ten-thousandth apart) replaced by that one.
    private static int[] Joined(Vector3[] vertices, int[] triangles)
    {
        const float Cell = 1e-4f;
        var first = new Dictionary<(long, long, long), int>(vertices.Length);
        var to = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((long)MathF.Round(v.X / Cell), (long)MathF.Round(v.Y / Cell), (long)MathF.Round(v.Z / Cell));
            to[i] = first.TryAdd(key, i) ? i : first[key];
        }
        var joined = new int[triangles.Length];
        for (int k = 0; k < triangles.Length; k++) joined[k] = to[triangles[k]];
        return joined;
    }
}
