using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>One value an include sets in its kit: where it is written (file and JSON path) and whether it found its target.</summary>
internal sealed class OverrideEntry(JsonElement value, string file, string path)
{
    public JsonElement Value { get; } = value;

    public string File { get; } = file;

    public string Path { get; } = path;

    public bool Used { get; set; }

    /// <summary>What the message says when the value finds no target.</summary>
    public string Missing { get; set; } = "";
}
