using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>A data asset with its own kind name.</summary>
[AssetKind("token")]
public sealed class Token
{
    [LevelData] private string word = "";

    public string Word => word;
}
