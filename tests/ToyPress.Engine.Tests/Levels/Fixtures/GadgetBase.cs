/*
 * Gives derived components a private level-data field, readable through Inherited.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

public abstract class GadgetBase : Component
{
    [LevelData] private float inherited = 0;

    public float Inherited => inherited;
}
