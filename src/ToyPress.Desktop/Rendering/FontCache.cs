using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>DejaVu Sans when the system has it (looked up at run time), else raylib's built-in font.</summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size; UI text is scaled down from it.</summary>
    public const int LoadSize = 96;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    ];

    private readonly bool owned;

    public FontCache()
    {
        string? path = FindFont();
        if (path is not null)
        {
            // Printable ASCII and Latin-1 plus a few signs UI captions use.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
                .Concat([0x2026, 0x2013, 0x2014, 0x2022, 0x2713, 0x00D7, 0x2190, 0x2192, 0x2605]).ToArray();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                Path = path;
                owned = true;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public static string? FindFont()
    {
        foreach (var c in Candidates) if (File.Exists(c)) return c;
        return null;
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
