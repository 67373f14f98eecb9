using System.Collections;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;

namespace Mechanics.FragmentedMaterial;

/// <summary>One grain of material: falls freely after it appears, then becomes kinematic and stays put.</summary>
public sealed class MaterialParticle : Component
{
    [LevelData] private Rigidbody particleRigidbody = null!;

    public Rigidbody ParticleRigidBody => particleRigidbody;

    public void InitStop(float time) => StartRoutine(Stop(time));

    private IEnumerator Stop(float t)
    {
        yield return Wait.Seconds(t);
        if (particleRigidbody.IsPresent()) particleRigidbody.IsKinematic = true;
    }

    /// <summary>Out of play: back to its pool, or for a copy, deactivated for good.</summary>
    public void Delete()
    {
        // A copy spawned from a pooled template carries a pool object no pool owns: it is a copy.
        var poolObject = GetComponent<PoolObject>();
        if (poolObject is not null && poolObject.Pool.IsPresent())
        {
            poolObject.Push();
            return;
        }
        SceneObject.SetActive(false);
        DestroyComponent();
    }
}
