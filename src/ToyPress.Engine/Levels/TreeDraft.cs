namespace ToyPress.Engine.Levels;

/// <summary>The objects of one tree (the level or a template) and their ids, which references resolve against.</summary>
internal sealed class TreeDraft(TreeDraft? outer, string? templateName)
{
    public List<NodeDraft> Nodes { get; } = new();

    public Dictionary<string, int> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>The level's tree, seen from a template.</summary>
    public TreeDraft? Outer { get; } = outer;

    public string? TemplateName { get; } = templateName;

    public TreePlan ToPlan() => new(Nodes.Select(static n => n.Plan).ToArray());

    /// <summary>The file it was read from, as messages name it.</summary>
    public string File { get; init; } = "";
}
