using Raylib_cs;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Screens;

/// <summary>A keepsake's photo as a texture, checked first: a regular file of bounded size and a picture of sane size.</summary>
public static class PhotoTexture
{
    public const long MaxBytes = 16 * 1024 * 1024;
    public const int MaxSide = 4096;

    public static Texture2D? TryLoad(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes || info.Length < 8)
            {
                Diagnostics.Warn($"{path}: not a photo of at most {MaxBytes / 1024 / 1024} MB; not shown");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            // A PNG says so in its first eight bytes; anything else is not handed to the decoder.
            if (bytes[0] != 0x89 || bytes[1] != 0x50 || bytes[2] != 0x4e || bytes[3] != 0x47)
            {
                Diagnostics.Warn($"{path}: not a PNG; not shown");
                return null;
            }
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            try
            {
                if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide)
                {
                    Diagnostics.Warn($"{path}: a picture of {image.Width}x{image.Height} pixels; not shown");
                    return null;
                }
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Warn($"{path}: {e.Message}; not shown");
            return null;
        }
    }
}
