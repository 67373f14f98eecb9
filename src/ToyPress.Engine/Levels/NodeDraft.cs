namespace ToyPress.Engine.Levels;

/// <summary>An object read in the first pass: its plan, and its components still to be filled.</summary>
internal sealed class NodeDraft(ObjectPlan plan)
{
    public ObjectPlan Plan { get; } = plan;

    public List<ComponentDraft> Components { get; } = new();

    /// <summary>The file it was read from, as messages name it.</summary>
    public string File { get; init; } = "";
}
