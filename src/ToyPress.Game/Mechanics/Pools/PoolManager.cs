using Mechanics.Guid;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Pools;

/// <summary>The level's registry of pools by identity; identities match by reference only.</summary>
public sealed class PoolManager : Component
{
    [LevelData] private List<PoolInstance> poolInstances = new();

    private static PoolManager? instance;

    /// <summary>The registered manager; empty once its level has been unloaded.</summary>
    public static PoolManager? Instance => instance.IsPresent() ? instance : null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
    }

    /// <summary>An active object from the first pool registered under the identity, or empty.</summary>
    public PoolObject? GetPoolObject(GuidAsset? guidAsset)
    {
        foreach (var entry in poolInstances)
        {
            if (entry is null || !ReferenceEquals(entry.Guid, guidAsset)) continue;
            return entry.Pool.IsPresent() ? entry.Pool.Pull() : null;
        }
        return null;
    }

    /// <summary>Whether an entry carries the identity, with or without a pool.</summary>
    public bool CheckPool(GuidAsset? guidAsset)
    {
        foreach (var entry in poolInstances)
            if (entry is not null && ReferenceEquals(entry.Guid, guidAsset)) return true;
        return false;
    }
}
