using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.Drag;

/// <summary>One segment of the toy's mold: counts the drops it receives and shows whether it is selected.</summary>
public sealed class FormDragTarget : Component
{
    [LevelData, LevelRequired] private MeshRenderer meshRenderer = null!;
    [LevelData] private Material selectedMaterial = null!;
    [LevelData] private Material normalMaterial = null!;
    [LevelData] private Transform? dropPoint;
    private int fill;
    private int maxFill;
    private bool isSelected;

    public event EventHandler<int>? OnFilled;

    public Transform? DropPoint => dropPoint;

    /// <summary>Every write raises <see cref="OnFilled"/> with the stored value.</summary>
    public int Fill
    {
        get => fill;
        set
        {
            fill = value;
            OnFilled?.Invoke(this, fill);
        }
    }

    public int MaxFill
    {
        get => maxFill;
        set => maxFill = value;
    }

    public bool IsSelected => isSelected;

    protected override void OnEnable()
    {
        if (!dropPoint.IsPresent()) dropPoint = Transform;
    }

    public void Select(Material? toSet)
    {
        isSelected = true;
        meshRenderer.SharedMaterial = toSet ?? selectedMaterial;
    }

    public void Deselect()
    {
        isSelected = false;
        meshRenderer.SharedMaterial = normalMaterial;
    }

    /// <summary>One dropped fragment; the pattern's filled test runs inside the write.</summary>
    public void ParticlesAdded()
    {
        Fill = Fill + 1;
        DebugLog.Write("Fill ++");
    }
}
