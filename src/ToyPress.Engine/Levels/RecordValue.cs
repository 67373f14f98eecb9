namespace ToyPress.Engine.Levels;

/// <summary>A plain record written inline as a JSON object: a new instance for every object built.</summary>
internal sealed class RecordValue(Func<object> create, FieldAssignment[] fields) : ValueSource
{
    public override object? Produce(BuildContext context)
    {
        var record = create();
        foreach (var f in fields) f.Apply(record, context);
        return record;
    }
}
