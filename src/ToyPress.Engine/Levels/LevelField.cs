using System.Linq.Expressions;
using System.Reflection;

namespace ToyPress.Engine.Levels;

/// <summary>One level-data field of a type, with a setter compiled once and reused by every copy.</summary>
internal sealed class LevelField
{
    public LevelField(FieldInfo field)
    {
        Field = field;
        Setter = MakeSetter(field);
        Range = field.GetCustomAttribute<LevelRangeAttribute>(true);
        Requirement = field.GetCustomAttribute<LevelRequiredAttribute>(true);
        Required = Requirement is { Always: true };
        NullItems = ItemsMayBeNull(field);
    }

    /// <summary>The level file must give the field, and not as null.</summary>
    public bool Required { get; }

    /// <summary>When the field must be given: always, or in the configurations the attribute names; null when never.</summary>
    public LevelRequiredAttribute? Requirement { get; }

    /// <summary>For a list or array of references: whether its items are declared nullable (List&lt;T?&gt;).</summary>
    public bool NullItems { get; }

    /// <summary>The bounds the field's numbers must keep, looked up once per type.</summary>
    public LevelRangeAttribute? Range { get; }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    public Action<object, object?> Setter { get; }

    // A list's items are references the code walks over; only a declared T? says it expects holes.
    private static bool ItemsMayBeNull(FieldInfo f)
    {
        var type = f.FieldType;
        bool list = type.IsArray || (type.IsGenericType && type.GetGenericArguments().Length == 1);
        if (!list) return true;
        var info = new NullabilityInfoContext().Create(f);
        var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return item is null || item.Type.IsValueType || item.ReadState != NullabilityState.NotNull;
    }

    private static Action<object, object?> MakeSetter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        // Structs (boxed records) and readonly fields go through reflection; classes get a compiled store.
        if (owner.IsValueType || f.IsInitOnly) return f.SetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(
            Expression.Field(Expression.Convert(target, owner), f),
            Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
