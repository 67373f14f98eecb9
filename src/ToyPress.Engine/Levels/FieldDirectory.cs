using System.Collections.Concurrent;

namespace ToyPress.Engine.Levels;

/// <summary>The level-data fields of each type (private ones and those of base classes included), cached.</summary>
internal static class FieldDirectory
{
    private static readonly ConcurrentDictionary<Type, TypeFields> cache = new();

    public static TypeFields Of(Type type) => cache.GetOrAdd(type, static t => new TypeFields(t));
}
