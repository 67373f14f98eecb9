namespace ToyPress.Engine.Core;

/// <summary>What the scene needs of the physics world: a fixed step, and forgetting everything on a level change.</summary>
public interface IPhysicsSystem
{
    /// <summary>Moves bodies by one fixed step, then raises contact and trigger callbacks.</summary>
    void Step(float fixedDeltaTime);

    void Clear();
}
