using ToyPress.Engine.Core;

namespace Mechanics.Pressing;

/// <summary>Marks a particle of a pressed shape in level data; it has no behaviour.</summary>
public sealed class ShapeParticle : Component
{
}
