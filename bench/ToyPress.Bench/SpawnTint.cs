using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Bench;

/// <summary>A component with a colour and a list, so every copy gets its own list.</summary>
public sealed class SpawnTint : Component
{
    [LevelData] public ColorRgba color;
    [LevelData] public List<float> weights = new();
}
