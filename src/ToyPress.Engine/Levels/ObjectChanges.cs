namespace ToyPress.Engine.Levels;

/// <summary>What the includes being read change on one kit object: its own keys, and fields by component.</summary>
internal sealed class ObjectChanges
{
    public Dictionary<string, OverrideEntry> Keys { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Dictionary<string, OverrideEntry>> Components { get; } = new(StringComparer.Ordinal);
}
