using System.Reflection;

namespace ToyPress.Engine.Core;

/// <summary>Which component types do work every frame: those that override <see cref="Component.Update"/>.</summary>
internal static class UpdateOverrides
{
    private static readonly Dictionary<Type, bool> known = new();

    public static bool Of(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out bool overrides)) return overrides;
            overrides = Find(type);
            known[type] = overrides;
            return overrides;
        }
    }

    private static bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var update = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (update is { IsVirtual: true } && update.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
