using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

/// <summary>A material's picture for the picker strip, authored once and shared by reference.</summary>
[AssetKind("icon")]
public sealed class Icon
{
    [LevelData] private Sprite? iconSprite = null;

    public Sprite? IconSprite => iconSprite;

    public string Name { get; set; } = "";

    public override string ToString() => Name;
}
