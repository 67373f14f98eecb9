using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Rendering;

/// <summary>Engine textures on the GPU: patterns generated from their pixels, files loaded once; all repeat.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<object, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D?> files = new(StringComparer.Ordinal);

    // One texture per image content: the same file under several names (or copies of it) is decoded once.
    private readonly Dictionary<string, Texture2D> byContent = new(StringComparer.Ordinal);
    private long decodedPixels;

    /// <summary>Folders a relative image path is looked up in (the level's folder first).</summary>
    public List<string> SearchFolders { get; } = new();

    public Texture2D? Get(Engine.Rendering.Texture texture)
    {
        if (texture.Kind == Engine.Rendering.TextureKind.File) return LoadFile(texture.Path ?? "");
        if (textures.TryGetValue(texture, out var t)) return t;
        t = FromPixels(texture);
        textures[texture] = t;
        return t;
    }

    /// <summary>An image file (UI sprites), or null when it cannot be read; the reason is reported once.</summary>
    public Texture2D? LoadFile(string path)
    {
        if (files.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        string? found = Find(path);
        if (found is null)
        {
            Diagnostics.Warn($"image {path} not found");
        }
        else if (Read(found, out var problem) is not { } bytes)
        {
            Diagnostics.Warn($"image {found} {problem}");
        }
        else
        {
            result = Decode(found, bytes);
        }
        files[path] = result;
        return result;
    }

    private Texture2D? Decode(string found, byte[] bytes)
    {
        var header = ImageHeader.Read(bytes, out var problem);
        if (header is not { } h)
        {
            Diagnostics.Warn($"image {found} {problem}");
            return null;
        }
        if (h.Width > MaxImageSide || h.Height > MaxImageSide)
        {
            Diagnostics.Warn($"image {found} is {h.Width} × {h.Height} pixels, more than {MaxImageSide} a side");
            return null;
        }
        string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        if (byContent.TryGetValue(key, out var same)) return same;
        if (decodedPixels + h.Width * h.Height > MaxDecodedPixels)
        {
            Diagnostics.Warn($"image {found} would bring the images loaded to {decodedPixels + h.Width * h.Height} pixels, more than {MaxDecodedPixels}");
            return null;
        }
        // Decoded by the format its bytes showed, whatever the file is called.
        var image = Raylib.LoadImageFromMemory(h.FileType, bytes);
        if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxImageSide || image.Height > MaxImageSide)
        {
            if (image.Width > 0) Raylib.UnloadImage(image);
            Diagnostics.Warn($"image {found} could not be read");
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (tex.Id == 0)
        {
            Diagnostics.Warn($"image {found} could not be read");
            return null;
        }
        Prepare(ref tex);
        decodedPixels += (long)tex.Width * tex.Height;
        byContent[key] = tex;
        return tex;
    }

    public void Clear()
    {
        foreach (var t in textures.Values) if (t is { } x) Raylib.UnloadTexture(x);
        foreach (var t in byContent.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        files.Clear();
        byContent.Clear();
        decodedPixels = 0;
    }

    public void Dispose() => Clear();

    private string? Find(string path)
    {
        if (path.Length == 0) return null;
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        foreach (var folder in SearchFolders)
        {
            var candidate = Path.Combine(folder, path);
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>An image file may be at most this large; a level names it, so it is held to a bound like the level.</summary>
    public const long MaxImageBytes = 32 * RegularFile.Megabyte;

    /// <summary>The widest image side loaded: a small file can still unpack to gigabytes.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>Pixels of all image files loaded together (one image of the widest side, 256 MB decoded).</summary>
    public const long MaxDecodedPixels = (long)MaxImageSide * MaxImageSide;

    /// <summary>The file's bytes, read once (a pipe would block the loader), or null with the reason.</summary>
    private static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            return RegularFile.ReadAllBytes(path, MaxImageBytes);
        }
        catch (FileReadException e)
        {
            problem = e.Problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read: " + e.Message;
        }
        return null;
    }

    private static Texture2D FromPixels(Engine.Rendering.Texture texture)
    {
        var pixels = texture.GeneratePixels();
        var image = Raylib.GenImageColor(texture.Width, texture.Height, new Color(255, 255, 255, 255));
        for (int y = 0; y < texture.Height; y++)
        for (int x = 0; x < texture.Width; x++)
            Raylib.ImageDrawPixel(ref image, x, y, Colors.ToColor(pixels[y * texture.Width + x]));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Prepare(ref tex);
        return tex;
    }

    private static void Prepare(ref Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }
}
