namespace ToyPress.Engine.Levels;

/// <summary>An object read in the first pass: its plan without field values, and the JSON those come from.</summary>
internal sealed class NodeDraft(ObjectPlan plan, string path)
{
    public ObjectPlan Plan { get; } = plan;

    public string Path { get; } = path;

    public List<ComponentDraft> Components { get; } = new();
}
