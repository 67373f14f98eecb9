using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>How many pressed pieces carry one shared material.</summary>
public sealed class MaterialCountData
{
    public Material? material;
    public int particlesCount;
}
