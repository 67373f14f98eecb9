using ToyPress.Engine.Core;

/// <summary>Marks a container whose material rises as a surface rather than falling as grains; no behaviour of its own.</summary>
public sealed class VerticesMoveToyMaterial : Component
{
    protected override void Start() { }

    protected override void Update() { }
}
