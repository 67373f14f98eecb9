using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Whether a level file can express a value of a field's type, decided from the type alone, so that a
/// level-data field nobody could ever set is caught by a test rather than by the first level that tries.
/// </summary>
internal static class FieldTypeCheck
{
    /// <summary>Null when the type can be written; otherwise the type that cannot.</summary>
    public static Type? Unwritable(Type type) => Check(type, new HashSet<Type>());

    private static Type? Check(Type type, HashSet<Type> seen)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) return null;
        if (type == typeof(string) || type.IsEnum) return null;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(ColorRgba) || type == typeof(LayerMask) || type == typeof(AnimationCurve) || type == typeof(Template)
            || type == typeof(ComponentCall))
            return null;
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface && !type.IsGenericType) return null;
        if (type.IsArray) return type.GetArrayRank() == 1 ? Check(type.GetElementType()!, seen) : type;
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
                || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
                return Check(type.GetGenericArguments()[0], seen);
            return type;
        }
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return type;
        if (type.IsAbstract || typeof(Delegate).IsAssignableFrom(type)) return type;
        // Assets and records: made by a constructor without arguments, their own level-data fields written the same way.
        if (Constructors.ForRecord(type) is null) return type;
        if (!seen.Add(type)) return null;
        foreach (var f in FieldDirectory.Of(type).All)
            if (Check(f.FieldType, seen) is { } bad) return bad;
        return null;
    }
}
