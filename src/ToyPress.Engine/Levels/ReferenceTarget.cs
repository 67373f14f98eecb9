namespace ToyPress.Engine.Levels;

/// <summary>What a reference takes from the object it names; the field's type decides.</summary>
internal enum ReferenceTarget
{
    Object,
    Transform,
    Component,
}
