namespace ToyPress.Engine.Rendering;

public enum TextureKind
{
    /// <summary>An image file the host loads.</summary>
    File,
    /// <summary>Squares of two colours.</summary>
    Checker,
    /// <summary>Horizontal bands of two colours (bands change along v).</summary>
    Stripes,
}
