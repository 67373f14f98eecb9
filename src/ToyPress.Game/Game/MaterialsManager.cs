/*
 * Swaps which material container stands at the spawn point. ChangeMaterial finds the template
 * whose identity matches the picked data, then searches the containers already spawned for a live
 * one of that identity, and either reactivates it or spawns a new one. Both paths hide the live
 * spawned containers first, so the chosen one alone is switched on afterwards. Spawning relies on
 * Prepare having filled the prepared list in the order of the templates, because one index serves
 * both lists.
 */
using System.Numerics;
using Mechanics.Data;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Game;

/// <summary>
/// Shows the container of one material at a spawn point: made from its template the first time
/// that material is asked for, shown again later. The others are hidden with their state kept.
/// </summary>
public sealed class MaterialsManager : Component
{
    [LevelData, LevelRequired] private Transform materialSpawnPoint = null!;
    [LevelData] private List<FragmentDropToyMaterial> toyMaterialPrefabs = new();
    private readonly List<FragmentDropToyMaterial> spawnedMaterials = new();
    private FragmentDropToyMaterial? currentToyMaterial;
    // Each material's container made ahead at the level's start, taken when the material is first asked for.
    private readonly List<PreparedCopies<FragmentDropToyMaterial>?> prepared = new();

    protected override void Prepare()
    {
        // An empty template slot still adds a null entry, which keeps the indexes of both lists
        // aligned.
        foreach (var template in toyMaterialPrefabs)
            prepared.Add(template is null ? null : new PreparedCopies<FragmentDropToyMaterial>(template, 1, Scene));
    }

    public IReadOnlyList<FragmentDropToyMaterial> ToyMaterialPrefabs => toyMaterialPrefabs;

    public IReadOnlyList<FragmentDropToyMaterial> SpawnedMaterials => spawnedMaterials;

    public FragmentDropToyMaterial? CurrentToyMaterial => currentToyMaterial;

    public void ChangeMaterial(PickableObjectData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        FragmentDropToyMaterial? toSet = null;
        foreach (var template in toyMaterialPrefabs)
        {
            // Identities match by reference, and a template without one is passed over, so data
            // with a null identity selects nothing and leaves the current container showing.
            if (template is not null && template.Data.ObjectGuid is { } guid && ReferenceEquals(guid, data.ObjectGuid))
            {
                toSet = template;
                break;
            }
        }
        if (toSet is null)
        {
            DebugLog.Write("ToSet == null ");
            return;
        }
        FragmentDropToyMaterial? made = null;
        foreach (var container in spawnedMaterials)
        {
            // A destroyed container is skipped here, so its material is spawned anew.
            if (container.IsPresent() && ReferenceEquals(container.Data.ObjectGuid, toSet.Data.ObjectGuid))
            {
                made = container;
                break;
            }
        }
        if (made is null) SpawnMaterial(toSet);
        else ReactivateMaterial(made);
    }

    private void SpawnMaterial(FragmentDropToyMaterial toyMaterial)
    {
        DeselectAll();
        int at = toyMaterialPrefabs.IndexOf(toyMaterial);
        // Falls back to a fresh spawn when no prepared entry exists at the template's index.
        var copy = at >= 0 && at < prepared.Count && prepared[at] is { } ready
            ? ready.Take(materialSpawnPoint.Position, Quaternion.Identity)
            : Templates.Spawn(toyMaterial, materialSpawnPoint.Position, Quaternion.Identity);
        currentToyMaterial = copy;
        TurnToOwnForward(copy.Transform);
        copy.SceneObject.SetActive(true);
        spawnedMaterials.Add(copy);
    }

    private void ReactivateMaterial(FragmentDropToyMaterial toyMaterial)
    {
        DeselectAll();
        Activate(toyMaterial);
    }

    private void DeselectAll()
    {
        foreach (var container in spawnedMaterials)
        {
            if (container.IsPresent()) container.SceneObject.SetActive(false);
        }
    }

    private void Activate(FragmentDropToyMaterial toyMaterial)
    {
        currentToyMaterial = toyMaterial;
        toyMaterial.SceneObject.SetActive(true);
        // Put back at the spawn point each time, since the container may have been moved while it
        // was last shown.
        toyMaterial.Transform.Position = materialSpawnPoint.Position;
        TurnToOwnForward(toyMaterial.Transform);
        DebugLog.Write("Activate");
    }

    // The container's forward axis becomes the manager's, its up kept as near the world's up as that allows.
    private void TurnToOwnForward(Transform t)
    {
        var z = Vector3.Normalize(Transform.Forward);
        // Within about 0.8 degrees of vertical, the cross product with the Y axis would shrink
        // towards zero and normalise badly, so Z stands in as the up hint.
        var up = MathF.Abs(Vector3.Dot(z, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        // The rows are the container's axes in world space; a forward of (0, 0, 1) gives x (1, 0,
        // 0) and y (0, 1, 0), hence no rotation.
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
