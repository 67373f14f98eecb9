namespace ToyPress.Engine.Levels;

/// <summary>
/// Marks a field a level file may set. The JSON key is the field name exactly; private fields
/// and fields of base classes count too. Unmarked fields are runtime state and are refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelDataAttribute : Attribute
{
}
