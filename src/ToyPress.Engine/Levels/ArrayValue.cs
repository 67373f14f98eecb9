namespace ToyPress.Engine.Levels;

/// <summary>An array field: a new array for every object built.</summary>
internal sealed class ArrayValue<T>(ValueSource[] items) : ValueSource
{
    public override object? Produce(BuildContext context)
    {
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++) array[i] = (T)items[i].Produce(context)!;
        return array;
    }
}
