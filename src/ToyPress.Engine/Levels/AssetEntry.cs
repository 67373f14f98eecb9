using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>One entry of a level's "assets" while it is read; built once, on first use or at the end of the pass.</summary>
internal sealed class AssetEntry(string name, JsonElement element, string path)
{
    public string Name { get; } = name;

    public JsonElement Element { get; } = element;

    public string Path { get; } = path;

    public object? Value { get; set; }

    public bool Building { get; set; }

    /// <summary>The file it was read from, as messages name it.</summary>
    public string File { get; init; } = "";

    /// <summary>Keys an include sets in place of the kit's, by key.</summary>
    public Dictionary<string, OverrideEntry> Overrides { get; } = new(StringComparer.Ordinal);
}
