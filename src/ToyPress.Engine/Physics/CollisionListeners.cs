using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Which component types hear of touches: those that override <see cref="Component.OnCollisionEnter"/>. A touch
/// between grains nobody listens to makes no <see cref="Collision"/>.
/// </summary>
internal static class CollisionListeners
{
    private static readonly OverrideDetector detector = new(nameof(Component.OnCollisionEnter), [typeof(Collision)]);

    public static bool Of(Type type) => detector.Of(type);
}
