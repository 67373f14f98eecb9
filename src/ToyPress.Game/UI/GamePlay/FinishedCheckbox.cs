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
    /// <summary>Pops of the label made ahead: the plane asks up to ten times a second, and each pop lasts a second.</summary>
    private const int PopsAhead = 12;

    private TweenHandle? pulse;
    // The label's pops, handed out again once over; the check mark's pulse, made with the button.
    private readonly List<TweenHandle> pops = new(PopsAhead * 2);
    private readonly TweenHandle firstPulse = new();
    private readonly Action pressed, grow, shrink;

    public FinishedCheckbox()
    {
        pressed = OnPressed;
        grow = Animate;
        shrink = Animate2;
        for (int i = 0; i < PopsAhead; i++) pops.Add(new TweenHandle());
    }

    public Button Button => button;

    /// <summary>
    /// Shows the button without its caption: a step that puts its own strip and hint where the caption stands (the
    /// decorating step) sets it.
    /// </summary>
    public bool CaptionHidden { get; set; }

    public void Activate()
    {
        button.SceneObject.SetActive(true);
        text.SceneObject.SetActive(!CaptionHidden);
        Pop();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(pressed);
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
    private void Animate() => pulse = Tween.Scale(checkbox.Transform, 1.2f, 1f, pulse ?? firstPulse).OnComplete(shrink);

    private void Animate2() => pulse = Tween.Scale(checkbox.Transform, 1f, 1f, pulse).OnComplete(grow);

    private void Pop()
    {
        TweenHandle? over = null;
        foreach (var p in pops)
        {
            if (p.IsActive) continue;
            over = p;
            break;
        }
        var pop = Tween.Scale(text.Transform, 1.2f, 1f, over);
        if (!ReferenceEquals(pop, over)) pops.Add(pop);
    }
}
