namespace ToyPress.Engine.Levels;

/// <summary>
/// What one include changes in its kit: object keys and component fields by object id
/// ("title" → "Label" → "text"), asset keys by asset name ("#cream" → "color").
/// </summary>
internal sealed class IncludeOverrides
{
    /// <summary>Object id → object key ("position", "active", ...) → value.</summary>
    public Dictionary<string, Dictionary<string, OverrideEntry>> ObjectKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Object id → component ("Label", "Label[1]") → field → value, with where the component is written.</summary>
    public Dictionary<string, Dictionary<string, (string Path, Dictionary<string, OverrideEntry> Fields)>> Components { get; } = new(StringComparer.Ordinal);

    /// <summary>Asset name → asset key → value.</summary>
    public Dictionary<string, Dictionary<string, OverrideEntry>> AssetKeys { get; } = new(StringComparer.Ordinal);

    public IEnumerable<OverrideEntry> All()
        => ObjectKeys.Values.SelectMany(static m => m.Values)
            .Concat(Components.Values.SelectMany(static m => m.Values).SelectMany(static c => c.Fields.Values))
            .Concat(AssetKeys.Values.SelectMany(static m => m.Values));
}
