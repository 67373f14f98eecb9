namespace ToyPress.Engine.Levels;

/// <summary>One key of a component or record: where the value goes and where it comes from.</summary>
internal readonly record struct FieldAssignment(LevelField Field, ValueSource Value)
{
    public void Apply(object target, BuildContext context) => Field.Setter(target, Value.Produce(context));
}
