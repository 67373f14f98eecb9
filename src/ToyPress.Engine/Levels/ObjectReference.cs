namespace ToyPress.Engine.Levels;

/// <summary>"@id": an object of the tree being built (or of the level, from a template), or its transform or component.</summary>
internal sealed class ObjectReference(int node, ReferenceTarget target, int component, bool outer) : ValueSource
{
    public override object? Produce(BuildContext context)
    {
        var c = outer ? context.Outer ?? context : context;
        return target switch
        {
            ReferenceTarget.Object => c.Objects[node],
            ReferenceTarget.Transform => c.Objects[node].Transform,
            _ => c.Components[node][component],
        };
    }
}
