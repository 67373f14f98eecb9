using System.Reflection;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Which component types hear of touches: those that override <see cref="Component.OnCollisionEnter"/>. A touch
/// between grains nobody listens to makes no <see cref="Collision"/>.
/// </summary>
internal static class CollisionListeners
{
    private static readonly Dictionary<Type, bool> known = new();

    public static bool Of(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out bool listens)) return listens;
            listens = Find(type);
            known[type] = listens;
            return listens;
        }
    }

    private static bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(nameof(Component.OnCollisionEnter), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, [typeof(Collision)], null);
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
