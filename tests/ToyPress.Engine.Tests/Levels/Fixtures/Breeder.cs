using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>Spawns copies of a template every frame; put on the template itself, the copies breed without end.</summary>
public sealed class Breeder : Component
{
    [LevelData] public Template? self;
    [LevelData] public int perFrame = 2;

    protected internal override void Update()
    {
        for (int i = 0; i < perFrame; i++) self?.Spawn(Scene);
    }
}
