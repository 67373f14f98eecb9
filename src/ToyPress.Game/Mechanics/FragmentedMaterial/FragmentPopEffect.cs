using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// Plays a small burst where a container's fragment pops, so every tap that drops one is seen at the
/// container as well as in the mold. It watches the fragment vanish rather than hooking the drop itself.
/// </summary>
public sealed class FragmentPopEffect : Component
{
    [LevelData] private MaterialFragment fragment = null!;
    [LevelData] private ParticleEffect effect = null!;
    private bool wasShown;

    protected override void Start() => wasShown = IsShown();

    protected override void Update()
    {
        bool shown = IsShown();
        if (wasShown && !shown && effect.IsPresent())
        {
            effect.Transform.Position = fragment.Transform.Position;
            effect.Play();
        }
        wasShown = shown;
    }

    private bool IsShown() => fragment.IsPresent() && fragment.ToyRenderer is { } r && r.IsPresent() && r.Enabled;
}
