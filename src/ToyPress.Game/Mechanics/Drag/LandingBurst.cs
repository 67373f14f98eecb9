using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>Plays a burst where a press lands: at the bottom of its move tap action's way down.</summary>
[NeedsComponents(typeof(ParticleEffect))]
public sealed class LandingBurst : Component
{
    [LevelData] private MoveDragObjectTapAction press = null!;
    private ParticleEffect? effect;

    // On the first frame, so the press is known whichever way the component was made; no press lands before it.
    protected override void Start()
    {
        effect = GetComponent<ParticleEffect>();
        press.OnLanded += Landed;
    }

    private void Landed(object? sender, EventArgs e)
    {
        if (!effect.IsPresent() || !SceneObject.ActiveInHierarchy) return;
        effect.Stop();
        effect.Play();
    }
}
