namespace ToyPress.Engine.Levels;

/// <summary>
/// Marks a level-data field the component cannot work without: a level file that leaves it out or writes
/// <c>null</c> is refused with the file and JSON path, before anything is built. Leave it off references the
/// code checks for itself (those stay optional).
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelRequiredAttribute : Attribute
{
}
