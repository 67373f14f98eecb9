using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>A component with a level-data field called "type", the key that usually names the component.</summary>
public sealed class Typed : Component
{
    [LevelData] public Mode type;
}
