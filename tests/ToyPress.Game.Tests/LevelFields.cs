/*
 * Reads and writes component fields by name through reflection, so tests can fill in private level
 * data without a level file. Each method walks from the runtime or given type up through its base
 * types and stops at the first field with that name. An unknown name throws, so a renamed field
 * breaks its tests loudly.
 */
using System.Reflection;
using ToyPress.Engine.Levels;

namespace ToyPress.Game.Tests;

/// <summary>Sets a component's level-data field by name, as a level file would; refuses runtime fields.</summary>
public static class LevelFields
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is searched by itself.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            Assert.True(f.IsDefined(typeof(LevelDataAttribute)), $"{type.Name}.{field} is not level data");
            f.SetValue(target, value);
            // Returned as T so that calls can be chained straight after AddComponent.
            return target;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}", nameof(field));
    }

    public static bool IsLevelData(Type type, string field)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f.IsDefined(typeof(LevelDataAttribute));
        }
        throw new ArgumentException($"{type.Name} has no field {field}", nameof(field));
    }

    /// <summary>
    /// Unlike Set, this also reads runtime fields, with no check for the level data attribute.
    /// </summary>
    public static object? Get(this object target, string field)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f.GetValue(target);
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}", nameof(field));
    }
}
