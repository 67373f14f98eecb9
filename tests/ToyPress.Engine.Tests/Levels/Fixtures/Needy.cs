using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>A component that cannot work without its partner, and a list that expects holes.</summary>
public sealed class Needy : GadgetBase
{
    [LevelData, LevelRequired] public Gadget partner = null!;
    [LevelData] public List<Gadget?> maybe = new();
}
