using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>
/// What a UI control is drawn with: a plain shape in a colour, or an image file tinted by the colour.
/// An asset, shared by reference between controls; in level data
/// <c>{ "kind": "sprite", "shape": "Circle", "color": [1, 0.6, 0.2, 1] }</c> or <c>{ "kind": "sprite", "image": "ui/check.png" }</c>.
/// </summary>
[AssetKind("sprite")]
public sealed class Sprite
{
    [LevelData] public SpriteShape shape = SpriteShape.Rect;
    [LevelData] public ColorRgba color = ColorRgba.White;

    /// <summary>Image file, as written (the host resolves it against the level folder).</summary>
    [LevelData] public string? image;

    /// <summary>Corner radius of a rounded rectangle as a share of its shorter side (0..0.5).</summary>
    [LevelData] public float cornerRadius = 0.25f;

    public Sprite()
    {
    }

    public Sprite(SpriteShape shape, ColorRgba color)
    {
        this.shape = shape;
        this.color = color;
    }

    public static Sprite FromFile(string imagePath, ColorRgba? tint = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(imagePath);
        return new Sprite(SpriteShape.Image, tint ?? ColorRgba.White) { image = imagePath };
    }

    public string Name { get; set; } = "";

    /// <summary>The shape to draw: an image whenever a file is given; an image shape without a file draws as a rectangle.</summary>
    public SpriteShape Shape => !string.IsNullOrWhiteSpace(image)
        ? SpriteShape.Image
        : shape == SpriteShape.Image ? SpriteShape.Rect : shape;

    public string? ImagePath => string.IsNullOrWhiteSpace(image) ? null : image;

    /// <summary>The shape's colour, or the image's tint; multiplied with the control's own colour.</summary>
    public ColorRgba Color => color;

    public float CornerRadius => Math.Clamp(cornerRadius, 0f, 0.5f);

    public override string ToString() => Shape == SpriteShape.Image ? $"Sprite {Name} ({ImagePath})" : $"Sprite {Name} ({Shape})";
}
