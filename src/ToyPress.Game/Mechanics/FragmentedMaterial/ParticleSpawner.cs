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
    /// <summary>
    /// Grains per fragment; a bound on what one tap can make. A fragment's grains fall and settle together: at 250
    /// the game's own work stays within half a 60 Hz frame in 99 frames of 100, at 1000 it takes a frame and more.
    /// </summary>
    public const int MaxParticleAmount = 250;

    [LevelData] private List<MaterialParticle> materialParticlesPrefabs = new();
    [LevelData, LevelRange(-MaxParticleAmount, MaxParticleAmount)] private int particleAmount = 10;
    [LevelData, LevelRange(-100, 100)] private Vector3 randomRange = Vector3.Zero;
    [LevelData, LevelRange(0, 3600)] private Vector2 delay = Vector2.Zero;
    [LevelData] private bool dropDirectlyOnPattern = false;
    [LevelData, LevelRange(0, 3600)] private float deactivateTime = 2;
    [LevelData] private GuidAsset? poolGuid = null;
    // One body per grain on its way, used again once it has landed: a drop starts particleAmount of them.
    private readonly List<SpawnSteps> spawns = new();
    private int nextSpawn;

    // Bodies for the first drop, made with the level.
    protected override void Prepare()
    {
        int n = Math.Clamp(particleAmount, 0, MaxParticleAmount);
        while (spawns.Count < n) spawns.Add(new SpawnSteps(this));
    }

    public void Drop(MaterialFragment source)
    {
        var dropPoint = source.Transform.Position;
        if (dropDirectlyOnPattern && LevelController.Instance?.CurrentPattern?.SelectedTarget is { } selected
            && selected.DropPoint.IsPresent())
        {
            var p = selected.DropPoint.Position;
            dropPoint = new Vector3(p.X, dropPoint.Y, p.Z);
        }
        for (int i = 0; i < particleAmount; i++) FreeSpawn().Begin(delay, dropPoint).Start();
    }

    // A body whose grain has landed, looked for from where the last one was taken; a new one when all are on their way.
    private SpawnSteps FreeSpawn()
    {
        for (int k = 0; k < spawns.Count; k++)
        {
            int i = (nextSpawn + k) % spawns.Count;
            if (!spawns[i].CanStart) continue;
            nextSpawn = (i + 1) % spawns.Count;
            return spawns[i];
        }
        var made = new SpawnSteps(this);
        spawns.Add(made);
        return made;
    }

    private sealed class SpawnSteps(ParticleSpawner spawner) : RoutineSteps(spawner)
    {
        private Vector2 delayRange;
        private Vector3 dropPoint;

        public SpawnSteps Begin(Vector2 delays, Vector3 point)
        {
            delayRange = delays;
            dropPoint = point;
            return this;
        }

        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(GameRandom.Range(delayRange.X, delayRange.Y));
            spawner.SpawnParticle(dropPoint);
            return End;
        }
    }

    private void SpawnParticle(Vector3 dropPoint)
    {
        if (materialParticlesPrefabs.Count == 0) return;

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
            if (pooled is null) return;
            pooled.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            pooled.Transform.SetParent(parent.IsPresent() ? parent : null, keepWorld: true);
            pooled.GetComponent<MaterialParticle>()?.InitStop(deactivateTime);
            DebugLog.Write("POOOOLLL");
            return;
        }

        var template = materialParticlesPrefabs[index];
        if (template is null) return;
        var copy = Templates.Spawn(template, position, Quaternion.Identity, parent.IsPresent() ? parent : null);
        copy.InitStop(deactivateTime);
    }
}
