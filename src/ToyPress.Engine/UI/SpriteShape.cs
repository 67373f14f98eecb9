namespace ToyPress.Engine.UI;

public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,

    /// <summary>An image file, drawn stretched over the rectangle.</summary>
    Image,
}
