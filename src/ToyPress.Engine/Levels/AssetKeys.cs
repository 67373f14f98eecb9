using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>The keys of one engine asset: typed reads that refuse wrong values and report unread keys.</summary>
internal sealed class AssetKeys(LevelCompiler compiler, AssetEntry asset, Dictionary<string, JsonElement> keys)
{
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public string Path => asset.Path;

    /// <summary>Whether the key is given; asking makes it a known key of this asset.</summary>
    public bool Has(string key)
    {
        read.Add(key);
        return keys.ContainsKey(key);
    }

    /// <summary>Whether the key is given, without making it a known key (a form of the asset the others need not list).</summary>
    public bool Given(string key) => keys.ContainsKey(key);

    public T Get<T>(string key, T fallback, LevelRangeAttribute? range = null)
    {
        read.Add(key);
        return keys.TryGetValue(key, out var el) ? (T)compiler.Plain(el, typeof(T), Path + "." + key, range) : fallback;
    }

    /// <summary>Where a key's value sits, for errors about it.</summary>
    public string PathOf(string key) => keys.ContainsKey(key) ? Path + "." + key : Path;

    /// <summary>A required key's JSON, for values the caller reads in its own way.</summary>
    public JsonElement Raw(string key)
    {
        read.Add(key);
        return keys.TryGetValue(key, out var el) ? el : throw Missing(key);
    }

    private LevelDataException Missing(string key)
        => compiler.Fail(Path, $"this {asset.Element.GetProperty("kind").GetString()} needs \"{key}\"");

    public T Required<T>(string key, LevelRangeAttribute? range = null)
    {
        read.Add(key);
        if (!keys.TryGetValue(key, out var el)) throw Missing(key);
        return (T)compiler.Plain(el, typeof(T), Path + "." + key, range);
    }

    /// <summary>Refuses any key no read asked for (a typo would otherwise be ignored silently).</summary>
    public void CheckAllRead()
    {
        foreach (var key in keys.Keys)
            if (!read.Contains(key))
                throw compiler.Fail(Path + "." + key, $"unknown key (expected one of kind, {string.Join(", ", read)})");
    }
}
