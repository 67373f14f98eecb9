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
    // Which of the controller's events the tutorial is waiting for. Both handlers stay subscribed from the first
    // hint on and act only while awaited: subscribing at each stage would make new handlers in the middle of play.
    private bool awaitingPressStage, awaitingCompletion, listening;
    private readonly EventHandler pressStageStarted, levelCompleted;
    private readonly StartSteps start;

    public TutorialManager()
    {
        pressStageStarted = LevelController_OnPressStageStart;
        levelCompleted = LevelController_OnLevelCompleted;
        start = new StartSteps(this);
    }

    /// <summary>Targets not yet shown in this stage.</summary>
    public IReadOnlyList<Transform> NotUsedDragTargets => notUsedDragTargets;

    public bool IsFillStage => isFillStage;

    public string PlayerPrefsKey => playerPrefsKey;

    protected override void Start()
    {
        if (SettingsStore.Current.GetInt(playerPrefsKey) == 1) return;
        dragMovement.OnDragObjectActionsPerformed += DragMovement_OnDragObjectActionsPerformed;
        start.Start();
    }

    protected override void OnDestroy()
    {
        if (dragMovement.IsPresent()) dragMovement.OnDragObjectActionsPerformed -= DragMovement_OnDragObjectActionsPerformed;
        var controller = LevelController.Instance;
        if (controller is null) return;
        if (!listening) return;
        controller.OnPressStageStart -= pressStageStarted;
        controller.OnLevelCompleted -= levelCompleted;
    }

    private sealed class StartSteps(TutorialManager tutorial) : RoutineSteps(tutorial)
    {
        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(tutorial.initDelay);
            tutorial.EnterFillStage();
            return End;
        }
    }

    private void EnterFillStage()
    {
        notUsedDragTargets.AddRange(dragTargets);
        var controller = LevelController.Instance;
        if (controller is not null)
        {
            if (!listening)
            {
                controller.OnPressStageStart += pressStageStarted;
                controller.OnLevelCompleted += levelCompleted;
                listening = true;
            }
            awaitingPressStage = true;
        }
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
        if (!awaitingPressStage) return;
        DebugLog.Write("Press Stage");
        if (LevelController.Instance is not null)
        {
            awaitingPressStage = false;
            awaitingCompletion = true;
        }
        // Not emptied first: targets left from filling stay and come again.
        notUsedDragTargets.AddRange(dragTargets);
        isFillStage = false;
        ShowHint();
    }

    private void LevelController_OnLevelCompleted(object? sender, EventArgs e)
    {
        if (!awaitingCompletion) return;
        if (LevelController.Instance is not null) awaitingCompletion = false;
        initDragTutor.Stop();
        var store = SettingsStore.Current;
        store.SetInt(playerPrefsKey, 1);
        store.Save();
        DebugLog.Write($"Tutorial shown, stored {playerPrefsKey} = 1");
    }
}
