using Mechanics.Guid;
using ToyPress.Engine.Levels;

namespace Mechanics.Pools;

/// <summary>One entry of the pool manager: an identity and the pool registered under it.</summary>
public sealed class PoolInstance
{
    [LevelData] private GuidAsset? guidAsset = null;
    [LevelData] private Pool? pool = null;

    public GuidAsset? Guid => guidAsset;

    public Pool? Pool => pool;
}
