using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>
/// Merges the shared meshes of this object's active pieces (its own and its descendants') into one mesh on
/// its own holder and hides the pieces. Runs only when called: level data wires <see cref="Combine"/> to a button.
/// </summary>
[NeedsComponents(typeof(MeshRenderer), typeof(MeshHolder))]
public sealed class MeshCombinat : Component
{
    public void Combine()
    {
        // An inactive object would find none of its pieces, not even its own, and end up showing nothing.
        if (!SceneObject.ActiveInHierarchy)
        {
            Diagnostics.Warn($"{SceneObject.Name}: MeshCombinat.Combine skipped, the object is inactive");
            return;
        }
        var own = GetComponent<MeshHolder>()!;
        var holders = GetComponentsInChildren<MeshHolder>(includeInactive: false);
        var toLocal = Transform.WorldToLocalMatrix;
        var combine = new CombineInstance[holders.Count];
        for (int i = 0; i < holders.Count; i++)
        {
            combine[i] = new CombineInstance(holders[i].SharedMesh, MeshPlacement.Relative(holders[i].Transform, toLocal));
            holders[i].SceneObject.SetActive(false);
        }
        var mesh = new Mesh("Combined Mesh") { IndexFormat = MeshIndexFormat.UInt32 };
        MeshCombiner.CombineInto(mesh, combine, mergeSubMeshes: true, useMatrices: true);
        own.Mesh = mesh;
        SceneObject.SetActive(true);
    }
}
