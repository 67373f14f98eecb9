using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Pressing;

/// <summary>The moving part of a press: what goes down and up, and the shape it leaves behind.</summary>
public sealed class PressInstrument : Component
{
    [LevelData] private PressShape? shapePrefab = null;

    public PressShape? ShapePrefab => shapePrefab;
}
