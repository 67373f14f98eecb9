namespace ToyPress.Engine.Levels;

/// <summary>A list field: a new list for every object built.</summary>
internal sealed class ListValue<T>(ValueSource[] items) : ValueSource
{
    public override object? Produce(BuildContext context)
    {
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add((T)items[i].Produce(context)!);
        return list;
    }
}
