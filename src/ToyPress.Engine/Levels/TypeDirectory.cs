using System.Reflection;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Finds the types level files name: engine components by short name, everything else by full name,
/// searched in the engine and in the registered assemblies (the game's is picked up on its own).
/// </summary>
internal static class TypeDirectory
{
    private const string GameAssemblyName = "ToyPress.Game";

    private static readonly object gate = new();
    private static readonly List<Assembly> assemblies = new() { typeof(TypeDirectory).Assembly };
    private static Dictionary<string, Type>? byName;
    private static Dictionary<string, Type>? kinds;
    private static readonly Dictionary<string, Type> registeredKinds = new(StringComparer.Ordinal);
    private static bool gameProbed;

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName = null;
            kinds = null;
        }
    }

    public static void RegisterKind(string kind, Type type)
    {
        lock (gate)
        {
            registeredKinds[kind] = type;
            kinds = null;
        }
    }

    /// <summary>A type by the name a level file gives it: full name first, then an engine short name.</summary>
    public static Type? Find(string name)
    {
        var map = Names();
        return map.TryGetValue(name, out var t) ? t : null;
    }

    public static Type? FindKind(string kind)
    {
        lock (gate)
        {
            if (kinds is null)
            {
                var map = new Dictionary<string, Type>(StringComparer.Ordinal);
                foreach (var a in Assemblies())
                    foreach (var t in SafeTypes(a))
                        if (t.GetCustomAttribute<AssetKindAttribute>() is { } k) map[k.Kind] = t;
                foreach (var (k, t) in registeredKinds) map[k] = t;
                kinds = map;
            }
            return kinds.TryGetValue(kind, out var found) ? found : null;
        }
    }

    private static Dictionary<string, Type> Names()
    {
        lock (gate)
        {
            if (byName is not null) return byName;
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            var engine = typeof(TypeDirectory).Assembly;
            foreach (var a in Assemblies())
                foreach (var t in SafeTypes(a))
                    if (t.FullName is { } full && !t.IsNested && !full.Contains('`')) map.TryAdd(full, t);
            // Engine components also go by their short name ("BoxCollider"); a full name wins a clash.
            foreach (var t in SafeTypes(engine))
                if (!t.IsNested && typeof(Component).IsAssignableFrom(t)) map.TryAdd(t.Name, t);
            byName = map;
            return map;
        }
    }

    private static List<Assembly> Assemblies()
    {
        if (!gameProbed)
        {
            gameProbed = true;
            try
            {
                var game = Assembly.Load(new AssemblyName(GameAssemblyName));
                if (!assemblies.Contains(game)) assemblies.Add(game);
            }
            catch (IOException)
            {
                // A host without the game (engine tests) registers what it needs itself.
            }
        }
        return assemblies;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
