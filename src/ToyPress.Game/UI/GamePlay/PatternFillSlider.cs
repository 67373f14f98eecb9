using Game;
using Mechanics.Pattern;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>
/// Shows a segmented toy's filling on the progress bar: the share of the drops the pattern still needs, counting
/// each segment up to the pattern's minimum, so the bar is full when the finish button comes. The progress plane
/// of such a toy measures only the press stage, and its own bar would sit empty all through the filling: the level
/// keeps that bar hidden, and at the press stage this one makes way for it.
/// </summary>
public sealed class PatternFillSlider : Component
{
    [LevelData, LevelRequired] private Slider slider = null!;
    [LevelData, LevelRequired] private SegmentedToyPattern pattern = null!;
    [LevelData] private SceneObject? pressStageBar = null;
    [LevelData, LevelRange(0.01, 100)] private float animationSpeed = 3f;
    private bool pressing;
    private bool subscribed;

    protected override void Start()
    {
        if (LevelController.Instance is { } controller)
        {
            controller.OnPressStageStart += Controller_OnPressStageStart;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && LevelController.Instance is { } controller) controller.OnPressStageStart -= Controller_OnPressStageStart;
    }

    /// <summary>Drops counted towards the finish, each segment up to the minimum, over all the pattern needs.</summary>
    public float FillShare
    {
        get
        {
            var targets = pattern.DragTargets;
            int need = Math.Max(1, pattern.MinFill);
            if (targets.Count == 0) return 0f;
            int counted = 0;
            for (int i = 0; i < targets.Count; i++)
                if (targets[i].IsPresent()) counted += Math.Clamp(targets[i].Fill, 0, need);
            return counted / (float)(targets.Count * need);
        }
    }

    private void Controller_OnPressStageStart(object? sender, EventArgs e)
    {
        pressing = true;
        if (!pressStageBar.IsPresent()) return;
        if (slider.IsPresent()) slider.SceneObject.SetActive(false);
        pressStageBar.SetActive(true);
    }

    protected override void Update()
    {
        if (pressing || !slider.IsPresent() || !pattern.IsPresent()) return;
        SliderEasing.Toward(slider, SliderEasing.At(slider, FillShare), animationSpeed);
    }
}
