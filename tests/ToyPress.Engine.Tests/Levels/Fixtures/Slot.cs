using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>A plain record written inline, holding a reference.</summary>
public sealed class Slot
{
    [LevelData] public string name = "";
    [LevelData] public Gadget? gadget;
    [LevelData] public Token? token;
}
