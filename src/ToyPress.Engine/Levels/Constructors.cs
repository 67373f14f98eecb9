using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>Compiled parameterless constructors, made once per type and shared by every level read.</summary>
internal static class Constructors
{
    private static readonly ConcurrentDictionary<Type, Func<Component>?> components = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> records = new();

    public static Func<Component>? ForComponent(Type type) => components.GetOrAdd(type, static t =>
        Find(t) is { } ctor ? Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile() : null);

    /// <summary>Structs are boxed defaults; classes need a constructor without arguments (private is fine).</summary>
    public static Func<object>? ForRecord(Type type) => records.GetOrAdd(type, static t =>
    {
        if (t.IsValueType) return () => Activator.CreateInstance(t)!;
        return Find(t) is { } ctor ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile() : null;
    });

    private static ConstructorInfo? Find(Type t)
        => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}
