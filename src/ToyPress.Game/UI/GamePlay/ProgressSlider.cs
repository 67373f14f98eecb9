using Game;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>Eases a UI slider toward the progress plane's displayed progress whenever the progress is written.</summary>
public sealed class ProgressSlider : Component
{
    [LevelData] private Slider slider = null!;
    [LevelData] private VertexProgress? plane;
    [LevelData] private float animationSpeed = 0.5f;
    /// <summary>The most the bar shows before the stage's threshold is reached.</summary>
    public const float AlmostFull = 0.95f;

    private Routine? easing;
    private readonly EaseSteps ease;

    public ProgressSlider() => ease = new EaseSteps(this);

    protected override void Start()
    {
        if (!plane.IsPresent()) plane = LevelController.Instance?.VertexMovePlane;
        if (!plane.IsPresent())
        {
            Diagnostics.Warn($"{SceneObject.Name}: no progress plane to follow");
            return;
        }
        plane.OnFillProgressChanged += Plane_OnFillProgressChanged;
    }

    private void Plane_OnFillProgressChanged(object? sender, float e)
    {
        // One routine reads the target afresh every frame, so a running one already follows this write.
        if (easing is { IsRunning: true }) return;
        if (!SceneObject.ActiveInHierarchy) return;
        // One body serves every easing: a write at rest ten times a second would otherwise make one each time.
        easing = ease.Start();
    }

    private sealed class EaseSteps(ProgressSlider owner) : RoutineSteps(owner)
    {
        protected override object? Step(int index) => owner.EaseStep() ? Wait.Frame : End;
    }

    // One frame of easing; false once the slider has arrived or has nothing to follow.
    private bool EaseStep()
    {
        if (!slider.IsPresent() || !plane.IsPresent()) return false;
        float target = plane.DisplayProgress;
        // Nothing sensible to show for a broken threshold; keep what the slider shows.
        if (!float.IsFinite(target)) return false;
        // Short of the threshold the bar never looks full: a bar at 99.9 % with no finish button tells the player
        // nothing is left to do, and they stop.
        if (target < 1) target = MathF.Min(target, AlmostFull);
        return SliderEasing.Toward(slider, target, animationSpeed);
    }
}
