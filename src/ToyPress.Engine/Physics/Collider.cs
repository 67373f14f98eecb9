using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>Base of every collider; the physics world files it while it is enabled on an active object.</summary>
public abstract class Collider : Component
{
}
