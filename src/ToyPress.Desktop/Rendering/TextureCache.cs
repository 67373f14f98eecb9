using Raylib_cs;
using ToyPress.Engine.Core;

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
