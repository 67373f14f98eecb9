using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>One component of a planned object: its compiled constructor, enabled flag and field values.</summary>
internal sealed class ComponentPlan(Type type, Func<Component> create)
{
    public Type Type { get; } = type;

    public Func<Component> Create { get; } = create;

    public bool Enabled { get; set; } = true;

    public FieldAssignment[] Fields { get; set; } = Array.Empty<FieldAssignment>();
}
