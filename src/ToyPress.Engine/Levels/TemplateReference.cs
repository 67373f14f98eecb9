namespace ToyPress.Engine.Levels;

/// <summary>"$name" in a field typed as an object, a transform or a component: that part of the template's own tree.</summary>
internal sealed class TemplateReference(Template template, ReferenceTarget target, int component) : ValueSource
{
    public override object? Produce(BuildContext context)
    {
        var root = template.Root;
        return target switch
        {
            ReferenceTarget.Object => root,
            ReferenceTarget.Transform => root.Transform,
            _ => template.RootComponents[component],
        };
    }
}
