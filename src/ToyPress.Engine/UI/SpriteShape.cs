namespace ToyPress.Engine.UI;

public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,

    /// <summary>A pointing hand, its fingertip at the middle of the top edge (the tutorial's hand).</summary>
    Hand,

    /// <summary>An image file, drawn stretched over the rectangle.</summary>
    Image,
}
