namespace ToyPress.Engine.Levels;

/// <summary>
/// Bounds a numeric level-data field (or each component of a vector field) to [Min, Max], both included.
/// The reader refuses a value outside them, NaN or an infinity with the file and JSON path, before anything is built.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
