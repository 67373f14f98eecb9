namespace ToyPress.Engine.Levels;

/// <summary>
/// Marks a level-data field the component cannot work without: a level file that leaves it out or writes
/// <c>null</c> is refused with the file and JSON path, before anything is built. Leave it off references the
/// code checks for itself (those stay optional).
/// </summary>
/// <remarks>
/// A field needed only in some configurations names them: <see cref="When"/> a bool field of the same component
/// that the level sets to true, <see cref="WhenTagged"/> a tag on the component's object or one of its descendants.
/// With both, either one makes the field required.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelRequiredAttribute : Attribute
{
    /// <summary>A bool level-data field of the same component: the field is required when the level writes it true.</summary>
    public string? When { get; init; }

    /// <summary>A tag: the field is required when the component's object or one of its descendants carries it.</summary>
    public string? WhenTagged { get; init; }

    public bool Always => When is null && WhenTagged is null;
}
