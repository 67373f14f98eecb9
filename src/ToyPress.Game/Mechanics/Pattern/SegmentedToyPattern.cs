using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pattern;

/// <summary>The toy's mold: its segments, the one selected, and the test that every segment is filled.</summary>
public sealed class SegmentedToyPattern : Component
{
    [LevelData] private List<FormDragTarget> dragTargets = new();
    [LevelData] private int minFill = 1;
    private FormDragTarget? selectedTarget;

    public FormDragTarget? SelectedTarget => selectedTarget;

    public IReadOnlyList<FormDragTarget> DragTargets => dragTargets;

    /// <summary>Drops each segment needs before the pattern counts as filled.</summary>
    public int MinFill => minFill;

    protected override void Start()
    {
        // On the first frame, so every segment of the level exists and has been set up.
        foreach (var target in dragTargets) target.OnFilled += X_OnFilled;
        controller = LevelController.Instance;
        if (controller is not null) controller.OnPressStageStart += pressStageStarted;
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.OnPressStageStart -= pressStageStarted;
    }

    private LevelController? controller;
    // The filling is over: no segment stays lit in the last container's colour through the pressing.
    private readonly EventHandler pressStageStarted;

    public SegmentedToyPattern() => pressStageStarted = (_, _) => DeselectAll();

    public void SelectTarget(FormDragTarget? target, Material? selectMaterial)
    {
        if (target is null || !dragTargets.Contains(target)) return;
        foreach (var t in dragTargets) t.Deselect();
        target.Select(selectMaterial);
        selectedTarget = target;
    }

    public void DeselectAll()
    {
        foreach (var t in dragTargets) t.Deselect();
        selectedTarget = null;
    }

    private void X_OnFilled(object? sender, int e)
    {
        bool filled = true;
        foreach (var t in dragTargets)
            if (t.Fill < minFill) filled = false;
        if (!filled) return;
        LevelController.Instance?.PatternFilled();
        DebugLog.Write("Pattern Filled");
    }
}
