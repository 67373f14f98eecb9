namespace ToyPress.Engine.Levels;

/// <summary>A level's layer names: the usual defaults, then the level's own (which win a shared number).</summary>
internal sealed class LayerTable
{
    public static readonly IReadOnlyDictionary<string, int> Defaults = new Dictionary<string, int>
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
    };

    private readonly Dictionary<string, int> names = new(Defaults, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Names => names;

    public List<(int, int)> IgnoredPairs { get; } = new();

    /// <summary>Only the names the level itself declared, as the physics layer table takes them.</summary>
    public Dictionary<string, int> Declared { get; } = new(StringComparer.Ordinal);

    public void Declare(string name, int layer)
    {
        foreach (var (n, l) in names.ToArray())
            if (l == layer) names.Remove(n);
        names[name] = layer;
        Declared[name] = layer;
    }

    public int Find(string name) => names.TryGetValue(name, out var l) ? l : -1;

    public string Known() => string.Join(", ", names.OrderBy(static p => p.Value).Select(static p => p.Key));
}
