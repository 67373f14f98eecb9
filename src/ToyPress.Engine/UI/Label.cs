using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>Text in the object's UiRect; fontSize is in reference pixels.</summary>
public sealed class Label : Component
{
    [LevelData] public string text = "";
    [LevelData, LevelRange(0, 1000)] public float fontSize = 48f;
    [LevelData] public ColorRgba color = ColorRgba.Black;
    [LevelData] public TextAlignment alignment = TextAlignment.Center;
}
