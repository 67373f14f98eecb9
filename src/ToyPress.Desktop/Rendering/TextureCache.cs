using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Rendering;

/// <summary>Engine textures on the GPU: patterns generated from their pixels, files loaded once; all repeat.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<object, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D?> files = new(StringComparer.Ordinal);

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
        else if (ImageProblem(found) is { } problem)
        {
            Diagnostics.Warn($"image {found} {problem}");
        }
        else
        {
            var tex = Raylib.LoadTexture(found);
            if (tex.Id == 0) Diagnostics.Warn($"image {found} could not be read");
            else
            {
                Prepare(ref tex);
                result = tex;
            }
        }
        files[path] = result;
        return result;
    }

    public void Clear()
    {
        foreach (var t in textures.Values) if (t is { } x) Raylib.UnloadTexture(x);
        foreach (var t in files.Values) if (t is { } x) Raylib.UnloadTexture(x);
        textures.Clear();
        files.Clear();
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

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the file is not loaded (a pipe would block the loader, a huge image take all memory), or null.</summary>
    private static string? ImageProblem(string path)
    {
        if (RegularFile.Problem(path) is { } p) return p.Problem;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxImageBytes) return $"is larger than {MaxImageBytes / RegularFile.Megabyte} MB";
            // A PNG says its size in its first chunk: width and height, big-endian, at bytes 16 and 20.
            Span<byte> head = stackalloc byte[24];
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length
                && head[..8].SequenceEqual(PngSignature))
            {
                long width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
                long height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
                if (width > MaxImageSide || height > MaxImageSide) return $"is {width} × {height} pixels, more than {MaxImageSide} a side";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not be read: " + e.Message;
        }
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
