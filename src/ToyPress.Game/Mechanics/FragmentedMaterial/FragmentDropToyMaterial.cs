using Game;
using Mechanics.Data;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// A container holding its material as a stack of fragments. Each drop counts one on the selected
/// segment and lets the next fragment fall, last first; the first fragment's drop finishes it.
/// </summary>
public sealed class FragmentDropToyMaterial : ToyMaterial
{
    [LevelData] private List<MaterialFragment> fragments = new();
    private List<MaterialFragment> fragmentsRemaining = new();
    private int toDrop = 0;
    [LevelData] private PickableObjectData data = new();

    public event EventHandler<FragmentDropToyMaterial>? OnFinished;

    public List<MaterialFragment> Fragments => fragments;

    public int ToDrop => toDrop;

    public PickableObjectData Data => data;

    protected override void Start()
    {
        // The same list, not a copy.
        fragmentsRemaining = fragments;
        toDrop = fragments.Count - 1;
    }

    /// <summary>Drops the next fragment; which one is decided by the stack, not by the argument.</summary>
    public void DropFragment(MaterialFragment? fragment)
    {
        var selected = LevelController.Instance?.CurrentPattern?.SelectedTarget;
        if (fragmentsRemaining.Count == 0 || selected is null) return;
        selected.ParticlesAdded();
        if (toDrop < 0) return;
        var next = fragmentsRemaining[toDrop];
        if (next.IsPresent()) next.Drop();
        toDrop--;
        if (toDrop < 0) MaterialDone();
    }

    private void MaterialDone() => OnFinished?.Invoke(this, this);
}
