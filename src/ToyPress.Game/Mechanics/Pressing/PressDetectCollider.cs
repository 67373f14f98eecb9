using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace Mechanics.Pressing;

/// <summary>Marks a collider of a press in level data; it answers contacts with nothing.</summary>
public sealed class PressDetectCollider : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
    }
}
