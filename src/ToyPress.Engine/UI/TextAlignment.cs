namespace ToyPress.Engine.UI;

/// <summary>Horizontal placement of a label's text in its rectangle; text is centred vertically.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
