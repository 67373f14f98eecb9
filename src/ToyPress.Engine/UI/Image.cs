using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>A sprite or a plain colour over the object's UiRect; hidden while the component is disabled.</summary>
public sealed class Image : Component
{
    [LevelData] public Sprite? sprite;
    [LevelData] public ColorRgba color = ColorRgba.White;

    /// <summary>The colour to draw with: the image's colour times the sprite's.</summary>
    public ColorRgba DrawColor => sprite is null ? color : color * sprite.Color;
}
