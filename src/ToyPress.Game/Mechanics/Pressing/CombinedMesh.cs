using System.Globalization;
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
        combined.RecalculateBounds();
        own.Mesh = combined;
        SceneObject.SetActive(true);
    }
}
