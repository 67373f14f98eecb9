using ToyPress.Engine.Maths;

namespace ToyPress.Engine.UI;

/// <summary>
/// What a UI control is drawn with: a plain shape in a colour, or an image file (tinted by the
/// colour). An asset: shared by reference between controls.
/// </summary>
public sealed class Sprite
{
    public Sprite(SpriteShape shape, ColorRgba color)
    {
        if (shape == SpriteShape.Image) throw new ArgumentException("an image sprite needs a file: use Sprite.FromFile", nameof(shape));
        Shape = shape;
        Color = color;
    }

    private Sprite(string imagePath, ColorRgba color)
    {
        Shape = SpriteShape.Image;
        ImagePath = imagePath;
        Color = color;
    }

    public static Sprite FromFile(string imagePath, ColorRgba? tint = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(imagePath);
        return new Sprite(imagePath, tint ?? ColorRgba.White);
    }

    public string Name { get; set; } = "";

    public SpriteShape Shape { get; }

    /// <summary>The image file of an <see cref="SpriteShape.Image"/> sprite, as given (the host resolves it).</summary>
    public string? ImagePath { get; }

    /// <summary>The shape's colour, or the image's tint; multiplied with the control's own colour.</summary>
    public ColorRgba Color { get; set; }

    /// <summary>Corner radius of a rounded rectangle as a share of its shorter side (0..0.5).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Clamp(value, 0f, 0.5f);
    }

    private float cornerRadius = 0.25f;

    public override string ToString() => Shape == SpriteShape.Image ? $"Sprite {Name} ({ImagePath})" : $"Sprite {Name} ({Shape})";
}
