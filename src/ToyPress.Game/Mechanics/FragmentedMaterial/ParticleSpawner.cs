using System.Collections;
using System.Numerics;
using Game;
using Mechanics.Guid;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// Turns a dropped fragment into a burst of grains scattered around a drop point, each after its own
/// random delay; grains come from the pool named by poolGuid when there is one, else from templates.
/// </summary>
public sealed class ParticleSpawner : Component
{
    /// <summary>Grains per fragment; a bound on what one tap can make.</summary>
    public const int MaxParticleAmount = 5000;

    [LevelData] private List<MaterialParticle> materialParticlesPrefabs = new();
    [LevelData, LevelRange(-MaxParticleAmount, MaxParticleAmount)] private int particleAmount = 10;
    [LevelData, LevelRange(-100, 100)] private Vector3 randomRange = Vector3.Zero;
    [LevelData, LevelRange(0, 3600)] private Vector2 delay = Vector2.Zero;
    [LevelData] private bool dropDirectlyOnPattern = false;
    [LevelData, LevelRange(0, 3600)] private float deactivateTime = 2;
    [LevelData] private GuidAsset? poolGuid = null;

    public void Drop(MaterialFragment source)
    {
        var dropPoint = source.Transform.Position;
        if (dropDirectlyOnPattern && LevelController.Instance?.CurrentPattern?.SelectedTarget is { } selected
            && selected.DropPoint.IsPresent())
        {
            var p = selected.DropPoint.Position;
            dropPoint = new Vector3(p.X, dropPoint.Y, p.Z);
        }
        for (int i = 0; i < particleAmount; i++) StartRoutine(SpawnParticle(delay, dropPoint));
    }

    private IEnumerator SpawnParticle(Vector2 delayRange, Vector3 dropPoint)
    {
        yield return Wait.Seconds(GameRandom.Range(delayRange.X, delayRange.Y));
        if (materialParticlesPrefabs.Count == 0) yield break;

        int index = GameRandom.Range(0, materialParticlesPrefabs.Count);
        float ox = GameRandom.Range(randomRange.X, -randomRange.X);
        float oy = GameRandom.Range(0f, -randomRange.Y);
        float oz = GameRandom.Range(randomRange.Z, -randomRange.Z);
        var position = dropPoint - new Vector3(ox, oy, oz);
        var parent = LevelController.Instance?.ParticlesSpawnParrent;

        var manager = PoolManager.Instance;
        if (poolGuid is not null && manager is not null && manager.CheckPool(poolGuid))
        {
            var pooled = manager.GetPoolObject(poolGuid);
            if (pooled is null) yield break;
            pooled.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            pooled.Transform.SetParent(parent.IsPresent() ? parent : null, keepWorld: true);
            pooled.GetComponent<MaterialParticle>()?.InitStop(deactivateTime);
            DebugLog.Write("POOOOLLL");
            yield break;
        }

        var template = materialParticlesPrefabs[index];
        if (template is null) yield break;
        var copy = Templates.Spawn(template, position, Quaternion.Identity, parent.IsPresent() ? parent : null);
        copy.InitStop(deactivateTime);
    }
}
