/*
 * Stores what the enter callbacks deliver in order of arrival, and never clears the lists, so a
 * repeated touch shows up as a growing count.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>Counts the contact callbacks its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public List<Collider> Triggers { get; } = new();

    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}
