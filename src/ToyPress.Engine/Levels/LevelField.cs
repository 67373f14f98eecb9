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
    }

    /// <summary>The bounds the field's numbers must keep, looked up once per type.</summary>
    public LevelRangeAttribute? Range { get; }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    public Action<object, object?> Setter { get; }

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
