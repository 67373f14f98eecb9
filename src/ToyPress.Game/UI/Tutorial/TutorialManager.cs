using System.Collections;
using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;

namespace UI.Tutorial;

/// <summary>
/// Shows the first moves with a hand until a level has been completed with it: hints start at the
/// stage's start points and move on to a new target after every action the player performs.
/// </summary>
public sealed class TutorialManager : Component
{
    [LevelData, LevelRequired] private DragMovement dragMovement = null!;
    [LevelData, LevelRequired] private TutorialAction initDragTutor = null!;
    [LevelData, LevelRange(0, 600)] private float initDelay = 0;
    [LevelData] private List<Transform> fillTransforms = new();
    [LevelData] private List<Transform> pressTransforms = new();
    [LevelData] private List<Transform> dragTargets = new();
    [LevelData] private string playerPrefsKey = "tutorialShown";
    private readonly List<Transform> notUsedDragTargets = new();
    private bool isFillStage = true;

    /// <summary>Targets not yet shown in this stage.</summary>
    public IReadOnlyList<Transform> NotUsedDragTargets => notUsedDragTargets;

    public bool IsFillStage => isFillStage;

    public string PlayerPrefsKey => playerPrefsKey;

    protected override void Start()
    {
        if (SettingsStore.Current.GetInt(playerPrefsKey) == 1) return;
        dragMovement.OnDragObjectActionsPerformed += DragMovement_OnDragObjectActionsPerformed;
        StartRoutine(StartFillStageAfterDelay());
    }

    protected override void OnDestroy()
    {
        if (dragMovement.IsPresent()) dragMovement.OnDragObjectActionsPerformed -= DragMovement_OnDragObjectActionsPerformed;
        var controller = LevelController.Instance;
        if (controller is null) return;
        controller.OnPressStageStart -= LevelController_OnPressStageStart;
        controller.OnLevelCompleted -= LevelController_OnLevelCompleted;
    }

    private IEnumerator StartFillStageAfterDelay()
    {
        yield return Wait.Seconds(initDelay);
        EnterFillStage();
    }

    private void EnterFillStage()
    {
        notUsedDragTargets.AddRange(dragTargets);
        var controller = LevelController.Instance;
        if (controller is not null) controller.OnPressStageStart += LevelController_OnPressStageStart;
        isFillStage = true;
        ShowHint();
    }

    private void ShowHint()
    {
        if (notUsedDragTargets.Count == 0)
        {
            initDragTutor.Stop();
            DebugLog.Write("No Targets, Stopping");
            return;
        }
        var starts = isFillStage ? fillTransforms : pressTransforms;
        // Both draws are made in this order, so a seed repeats the same hints.
        int startIndex = GameRandom.Range(0, starts.Count);
        int targetIndex = GameRandom.Range(0, notUsedDragTargets.Count);
        if (starts.Count == 0)
        {
            // The level gave targets but no start points for this stage: nothing valid to show.
            initDragTutor.Stop();
            Diagnostics.Warn($"{SceneObject.Name}: no {(isFillStage ? "fill" : "press")} start points for the tutorial");
            return;
        }
        var target = notUsedDragTargets[targetIndex];
        initDragTutor.Init(starts[startIndex], target);
        notUsedDragTargets.Remove(target);
    }

    private void DragMovement_OnDragObjectActionsPerformed(object? sender, DragObject e) => ShowHint();

    private void LevelController_OnPressStageStart(object? sender, EventArgs e)
    {
        DebugLog.Write("Press Stage");
        var controller = LevelController.Instance;
        if (controller is not null)
        {
            controller.OnPressStageStart -= LevelController_OnPressStageStart;
            controller.OnLevelCompleted += LevelController_OnLevelCompleted;
        }
        // Not emptied first: targets left from filling stay and come again.
        notUsedDragTargets.AddRange(dragTargets);
        isFillStage = false;
        ShowHint();
    }

    private void LevelController_OnLevelCompleted(object? sender, EventArgs e)
    {
        if (LevelController.Instance is { } controller) controller.OnLevelCompleted -= LevelController_OnLevelCompleted;
        initDragTutor.Stop();
        var store = SettingsStore.Current;
        store.SetInt(playerPrefsKey, 1);
        store.Save();
        DebugLog.Write($"Tutorial shown, stored {playerPrefsKey} = 1");
    }
}
