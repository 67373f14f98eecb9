namespace ToyPress.Engine.Levels;

/// <summary>
/// Bounds a numeric level-data field (each component of a vector field, each item of a list) to [Min, Max],
/// both included. The reader refuses a value outside them, NaN or an infinity with the file and JSON path,
/// before anything is built. A number without this attribute keeps to the default ranges: a colour to 0..1,
/// anything else to ±<see cref="World"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The largest distance, size or plain number a level may write: the world is a table top, not a planet.</summary>
    public const double World = 10_000;

    /// <summary>The longest time in seconds (durations, delays, lifetimes).</summary>
    public const double Hour = 3600;

    /// <summary>The least size a collider and the least mass a body may have: anything smaller touches nothing a grain can feel.</summary>
    public const double Least = 0.001;

    public double Min { get; } = min;

    public double Max { get; } = max;
}
