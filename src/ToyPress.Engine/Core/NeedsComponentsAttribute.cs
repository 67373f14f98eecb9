using System.Collections.Concurrent;
using System.Reflection;

namespace ToyPress.Engine.Core;

/// <summary>
/// Components the marked component cannot do without on its own scene object. The level reader refuses an
/// object that lacks one of them, and <see cref="SceneObject.AddComponent{T}"/> refuses to add the marked
/// component before them, so the component never has to guess whether its companions are there.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsComponentsAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> cache = new();

    public NeedsComponentsAttribute(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var t in types)
            if (t is null || !typeof(Component).IsAssignableFrom(t))
                throw new ArgumentException($"{t?.FullName ?? "null"} is not a component type", nameof(types));
        Types = types;
    }

    public IReadOnlyList<Type> Types { get; }

    /// <summary>Every component type the given type needs beside it, from all its marks and its base classes' marks.</summary>
    public static IReadOnlyList<Type> Of(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return cache.GetOrAdd(componentType, static t =>
            t.GetCustomAttributes<NeedsComponentsAttribute>(true).SelectMany(static a => a.Types).Distinct().ToArray());
    }

    /// <summary>The first needed type that none of <paramref name="others"/> is, or null when all are there.</summary>
    public static Type? FirstMissing(Type componentType, IEnumerable<Type> others)
    {
        var needs = Of(componentType);
        if (needs.Count == 0) return null;
        var present = others as IReadOnlyCollection<Type> ?? others.ToArray();
        foreach (var need in needs)
            if (!present.Any(need.IsAssignableFrom)) return need;
        return null;
    }
}
