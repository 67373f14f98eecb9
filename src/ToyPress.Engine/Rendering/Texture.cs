using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// A texture asset: an image file, or a two-colour pattern generated in memory so levels need no
/// image files for simple looks. Textures repeat; <see cref="Sample"/> wraps coordinates.
/// </summary>
public sealed class Texture
{
    private Texture(TextureKind kind, string? path, ColorRgba a, ColorRgba b, int cells, int size)
    {
        Kind = kind;
        Path = path;
        ColorA = a;
        ColorB = b;
        Cells = cells;
        Width = size;
        Height = size;
    }

    /// <summary>The largest side of a generated pattern.</summary>
    public const int MaxPatternSize = 4096;

    public string Name { get; set; } = "";

    public TextureKind Kind { get; }

    /// <summary>The image file of a <see cref="TextureKind.File"/> texture; null for patterns.</summary>
    public string? Path { get; }

    public ColorRgba ColorA { get; }

    public ColorRgba ColorB { get; }

    /// <summary>Squares (checker) or bands (stripes) across the texture.</summary>
    public int Cells { get; }

    /// <summary>Pixel size of a generated pattern (0 for files: the host knows the image's size).</summary>
    public int Width { get; }

    public int Height { get; }

    public static Texture FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new Texture(TextureKind.File, path, ColorRgba.White, ColorRgba.White, 1, 0) { Name = path };
    }

    public static Texture Checker(ColorRgba a, ColorRgba b, int cells = 8, int size = 64)
        => Pattern(TextureKind.Checker, a, b, cells, size);

    public static Texture Stripes(ColorRgba a, ColorRgba b, int bands = 8, int size = 64)
        => Pattern(TextureKind.Stripes, a, b, bands, size);

    private static Texture Pattern(TextureKind kind, ColorRgba a, ColorRgba b, int cells, int size)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "a pattern needs at least one cell");
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "a pattern needs at least one pixel");
        // Its pixels are made in one array: past this, width × height overflows or takes gigabytes.
        if (size > MaxPatternSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"a pattern is at most {MaxPatternSize} pixels a side");
        return new Texture(kind, null, a, b, cells, size) { Name = kind.ToString().ToLowerInvariant() };
    }

    /// <summary>The pattern's colour at texture coordinates uv (wrapped to 0..1); files answer white.</summary>
    public ColorRgba Sample(Vector2 uv)
    {
        if (Kind == TextureKind.File) return ColorRgba.White;
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        int cu = Math.Min((int)(u * Cells), Cells - 1);
        int cv = Math.Min((int)(v * Cells), Cells - 1);
        bool first = Kind == TextureKind.Checker ? (cu + cv) % 2 == 0 : cv % 2 == 0;
        return first ? ColorA : ColorB;
    }

    /// <summary>A generated pattern's pixels, row by row from v = 0, for the host to upload.</summary>
    public ColorRgba[] GeneratePixels()
    {
        if (Kind == TextureKind.File) throw new InvalidOperationException($"texture '{Name}' is a file; the host loads it");
        var pixels = new ColorRgba[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = Sample(new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height));
        return pixels;
    }

    public override string ToString() => $"{Name} (Texture)";
}
