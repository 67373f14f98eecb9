using System.Reflection;

namespace ToyPress.Engine.Levels;

/// <summary>The fields of one type that a level file may set, and the names of those it may not.</summary>
internal sealed class TypeFields
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<string, LevelField> marked = new(StringComparer.Ordinal);
    private readonly HashSet<string> runtime = new(StringComparer.Ordinal);

    public TypeFields(Type type)
    {
        // Most derived first, so a field that hides a base field of the same name wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                var name = KeyOf(f);
                if (f.IsDefined(typeof(LevelDataAttribute), true)) marked.TryAdd(name, new LevelField(f));
                else runtime.Add(name);
            }
        }
    }

    /// <summary>The field's name; an auto-property's hidden field ([field: LevelData]) goes by the property's name.</summary>
    private static string KeyOf(FieldInfo f)
    {
        var n = f.Name;
        const string Suffix = ">k__BackingField";
        return n.StartsWith('<') && n.EndsWith(Suffix, StringComparison.Ordinal) ? n[1..^Suffix.Length] : n;
    }

    public IEnumerable<LevelField> All => marked.Values;

    /// <summary>The fields a level file must give, by the key it writes them under.</summary>
    public IEnumerable<string> RequiredKeys => marked.Where(static p => p.Value.Required).Select(static p => p.Key);

    /// <summary>The fields a level file must give in some configurations only.</summary>
    public IEnumerable<(string Key, LevelField Field)> ConditionalKeys
        => marked.Where(static p => p.Value.Requirement is { Always: false }).Select(static p => (p.Key, p.Value));

    public LevelField? Find(string name) => marked.TryGetValue(name, out var f) ? f : null;

    /// <summary>A field that exists but is runtime state, so a level file may not set it.</summary>
    public bool IsRuntimeField(string name) => runtime.Contains(name) && !marked.ContainsKey(name);
}
