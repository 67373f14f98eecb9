using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>A component read in the first pass; its keys are parsed once every object and type is known.</summary>
internal sealed class ComponentDraft(ComponentPlan plan, JsonElement element, string path, string typeKey)
{
    public ComponentPlan Plan { get; } = plan;

    public JsonElement Element { get; } = element;

    /// <summary>The component's JSON path with its type name, as error messages show it.</summary>
    public string Path { get; } = path;

    /// <summary>The key that named the type ("type", or "component" when "type" is one of its fields).</summary>
    public string TypeKey { get; } = typeKey;

    /// <summary>The file it was read from, as messages name it.</summary>
    public string File { get; init; } = "";

    /// <summary>Keys an include sets in place of the kit's, by key.</summary>
    public Dictionary<string, OverrideEntry> Overrides { get; } = new(StringComparer.Ordinal);
}
