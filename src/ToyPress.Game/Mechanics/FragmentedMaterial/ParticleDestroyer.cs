using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace Mechanics.FragmentedMaterial;

/// <summary>Catches pooled grains that miss the mold and gives them back to their pool.</summary>
public sealed class ParticleDestroyer : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider.SceneObject;
        if (other.GetComponent<MaterialParticle>() is null) return;
        other.GetComponent<PoolObject>()?.Push();
    }
}
