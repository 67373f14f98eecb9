using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Bench;

/// <summary>A component holding references into its own copy, which spawning remaps.</summary>
public sealed class SpawnLink : Component
{
    [LevelData] public SpawnMover? mover;
    [LevelData] public Transform? self;

    protected internal override void Awake() => self ??= Transform;
}
