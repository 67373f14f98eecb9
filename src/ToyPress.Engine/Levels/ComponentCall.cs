using System.Reflection;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// A call that level data wires to an event: a public method without parameters that returns nothing, on one
/// component. Written <c>{ "target": "@id", "component": "Type", "method": "Name" }</c> and checked when the level is read.
/// </summary>
public sealed class ComponentCall
{
    private readonly Action call;

    /// <summary>The same check as the level reader's; an unfit method is refused with the reader's words.</summary>
    public ComponentCall(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        Method = FindMethod(target.GetType(), methodName, out var fault) ?? throw new ArgumentException(fault, nameof(methodName));
        Target = target;
        call = Method.CreateDelegate<Action>(target);
    }

    internal ComponentCall(Component target, MethodInfo method)
    {
        Target = target;
        Method = method;
        call = method.CreateDelegate<Action>(target);
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    /// <summary>Calls the method; a destroyed target is skipped, as a reference to it reads as empty.</summary>
    public void Invoke()
    {
        if (Target.IsPresent()) call();
    }

    /// <summary>The public instance method without parameters that returns nothing, or null with the reason.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, out string? fault)
    {
        fault = null;
        var shown = LevelCompiler.TypeName(type);
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m is not null && !m.ContainsGenericParameters)
        {
            if (m.ReturnType == typeof(void)) return m;
            fault = $"{shown}.{name} returns a value; {Rule}";
            return null;
        }
        MethodInfo? any = null;
        for (var t = type; t is not null && any is null; t = t.BaseType)
            any = t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(x => x.Name == name);
        fault = any switch
        {
            null => $"{shown} has no method \"{name}\"",
            { IsStatic: true } => $"{shown}.{name} is static; {Rule}",
            { IsPublic: false } => $"{shown}.{name} is not public; {Rule}",
            { IsGenericMethodDefinition: true } => $"{shown}.{name} takes type arguments; {Rule}",
            _ => $"{shown}.{name} takes parameters; {Rule}",
        };
        return null;
    }

    private const string Rule = "a call takes a public method without parameters that returns nothing";

    public override string ToString() => $"{Target}.{Method.Name}()";
}
