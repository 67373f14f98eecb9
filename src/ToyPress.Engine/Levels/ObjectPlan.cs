using System.Numerics;

namespace ToyPress.Engine.Levels;

/// <summary>One scene object of a planned tree; trees are stored flat, parents before children.</summary>
internal sealed class ObjectPlan
{
    public string? Id { get; init; }

    public string Name { get; init; } = "Object";

    public string Tag { get; init; } = "Untagged";

    public int Layer { get; init; }

    public bool Active { get; init; } = true;

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Index of the parent in the same tree, or -1 for a root.</summary>
    public int Parent { get; init; } = -1;

    public ComponentPlan[] Components { get; set; } = Array.Empty<ComponentPlan>();
}
