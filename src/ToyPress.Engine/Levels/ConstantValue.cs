namespace ToyPress.Engine.Levels;

/// <summary>An immutable value (number, vector, enum, string, asset) boxed once and shared.</summary>
internal sealed class ConstantValue(object? value) : ValueSource
{
    public object? Value { get; } = value;

    public override object? Produce(BuildContext context) => Value;
}
