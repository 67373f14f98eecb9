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

    // Made with the grain: a pooled grain lands again and again.
    private readonly StopSteps stop;

    public MaterialParticle() => stop = new StopSteps(this);

    /// <summary>Makes the grain kinematic after <paramref name="time"/> seconds (a second call while one waits waits too).</summary>
    public void InitStop(float time) => (stop.CanStart ? stop : new StopSteps(this)).After(time).Start();

    private sealed class StopSteps(MaterialParticle grain) : RoutineSteps(grain)
    {
        private float seconds;

        public StopSteps After(float time)
        {
            seconds = time;
            return this;
        }

        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(seconds);
            if (grain.particleRigidbody.IsPresent()) grain.particleRigidbody.IsKinematic = true;
            return End;
        }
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
