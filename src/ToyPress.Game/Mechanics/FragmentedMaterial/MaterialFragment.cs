using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace Mechanics.FragmentedMaterial;

/// <summary>One visible piece of a container's material; dropping it hides it and lets its grains fall.</summary>
public sealed class MaterialFragment : Component
{
    [LevelData] private Collider? fragmentCollider = null;
    [LevelData] private MeshRenderer? toyRenderer = null;
    [LevelData] private ParticleSpawner particleSpawner = null!;

    public Collider? FragmentCollider => fragmentCollider;

    public MeshRenderer? ToyRenderer => toyRenderer;

    public void Drop()
    {
        if (fragmentCollider.IsPresent()) fragmentCollider.Enabled = false;
        // The object stays active: its spawner may sit on it and must keep running its routines.
        if (toyRenderer.IsPresent()) toyRenderer.Enabled = false;
        if (particleSpawner.IsPresent()) particleSpawner.Drop(this);
    }
}
