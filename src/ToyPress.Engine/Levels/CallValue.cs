namespace ToyPress.Engine.Levels;

/// <summary>A checked call: the target component comes from the tree being built, the method was found when the level was read.</summary>
internal sealed class CallValue(ObjectReference target, System.Reflection.MethodInfo method) : ValueSource
{
    public override object? Produce(BuildContext context)
        => new ComponentCall((Core.Component)target.Produce(context)!, method);
}
