using System.Reflection;

namespace ToyPress.Engine.Core;

/// <summary>
/// Which component types override one virtual of <see cref="Component"/> (by name and parameter types): the scene
/// skips the call for the rest, as it does nothing. Found by reflection once per type.
/// </summary>
internal sealed class OverrideDetector(string method, Type[] parameters)
{
    private readonly Dictionary<Type, bool> known = new();

    public bool Of(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out bool overrides)) return overrides;
            overrides = Find(type);
            known[type] = overrides;
            return overrides;
        }
    }

    private bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var found = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, parameters, null);
            if (found is { IsVirtual: true } && found.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
