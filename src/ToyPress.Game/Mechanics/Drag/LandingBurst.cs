using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>Plays a burst where a press lands: at the bottom of its move tap action's way down.</summary>
[NeedsComponents(typeof(ParticleEffect))]
public sealed class LandingBurst : Component
{
    [LevelData, LevelRequired] private MoveDragObjectTapAction press = null!;
    private ParticleEffect? effect;
    private bool listening;

    // With the level, though the burst's object shows only in the press stage: listening then would make its
    // handler in the middle of play.
    protected override void Prepare()
    {
        if (press is not null) Listen();
    }

    // On the first frame, so the press is known whichever way the component was made; no press lands before it.
    protected override void Start() => Listen();

    private void Listen()
    {
        if (listening) return;
        effect = GetComponent<ParticleEffect>();
        press.OnLanded += Landed;
        listening = true;
    }

    private void Landed(object? sender, EventArgs e)
    {
        if (!effect.IsPresent() || !SceneObject.ActiveInHierarchy) return;
        effect.Stop();
        effect.Play();
    }
}
