namespace ToyPress.Engine.Levels;

/// <summary>
/// A field value decided when the level was read. Constants are shared; lists, records and references
/// produce a fresh value for every object built, so copies never share mutable state.
/// </summary>
internal abstract class ValueSource
{
    public abstract object? Produce(BuildContext context);
}
