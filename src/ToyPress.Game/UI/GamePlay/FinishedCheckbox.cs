using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>The finish button with its pulsing check mark and its label; a press hands over to the level controller.</summary>
public sealed class FinishedCheckbox : Component
{
    [LevelData, LevelRequired] private Button button = null!;
    [LevelData, LevelRequired] private UiRect checkbox = null!;
    [LevelData, LevelRequired] private UiRect text = null!;
    private TweenHandle? pulse;

    public Button Button => button;

    public void Activate()
    {
        button.SceneObject.SetActive(true);
        text.SceneObject.SetActive(true);
        Tween.Scale(text.Transform, 1.2f, 1f);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(OnPressed);
        // The plane asks again ten times a second while the level may finish; a second chain on the
        // same check mark would fight the first and freeze the pulse, so one chain is enough.
        if (pulse is null || !pulse.IsActive) Animate();
    }

    public void Deactivate()
    {
        button.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
        button.OnClick.RemoveAllListeners();
    }

    public void OnPressed()
    {
        LevelController.Instance?.FinishedMode();
        Deactivate();
    }

    // The pulse never stops on its own; its tweens end with the level.
    private void Animate() => pulse = Tween.Scale(checkbox.Transform, 1.2f, 1f).OnComplete(Animate2);

    private void Animate2() => pulse = Tween.Scale(checkbox.Transform, 1f, 1f).OnComplete(Animate);
}
