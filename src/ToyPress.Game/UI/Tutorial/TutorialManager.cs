using Game;
using Mechanics.Drag;
using UI.GamePlay;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace UI.Tutorial;

/// <summary>
/// Shows the first moves with a hand until a level has been completed with it: hints start at the
/// stage's start points and move on to a new target after every action the player performs. The hand plays the
/// verb of the tool resting at the start point, with a caption, and drops what the player has already done.
/// Once the tutorial is over, a verb the player has never performed still gets its hints the first time it comes.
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
    // The caption under the hint; its object shows while a hint about a known tool runs.
    [LevelData] private Label? caption = null;
    // The words of each start point's tool, in the order of the start points; missing ones take the verb's own.
    [LevelData] private List<TutorialCaption> fillCaptions = new();
    [LevelData] private List<TutorialCaption> pressCaptions = new();
    [LevelData] private string verbsKey = TaughtVerbs.DefaultKey;
    private readonly List<Transform> notUsedDragTargets = new();
    private bool isFillStage = true;
    // Which of the controller's events the tutorial is waiting for. Both handlers stay subscribed from the first
    // hint on and act only while awaited: subscribing at each stage would make new handlers in the middle of play.
    private bool awaitingPressStage, awaitingCompletion, listening;
    private readonly EventHandler pressStageStarted, levelCompleted;
    private readonly StartSteps start;
    private readonly ToolHint hint = new();
    private RefusalNotice? refusal;
    private int taughtVerbs;
    // The tutorial was completed before: only tools whose verb has never been performed get hints.
    private bool newVerbsOnly;
    // Whether the stage now running has such a tool (always, outside that mode).
    private bool teachingStage = true;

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

    public string VerbsKey => verbsKey;

    /// <summary>The verbs performed on this device, as bits of <see cref="TaughtVerbs"/>.</summary>
    public int Taught => taughtVerbs;

    public bool NewVerbsOnly => newVerbsOnly;

    /// <summary>The running hint's tool and what is left to show of its verb.</summary>
    public ToolHint Hint => hint;

    public Label? Caption => caption;

    protected override void Start()
    {
        var store = SettingsStore.Current;
        CheckCaptions(fillCaptions, fillTransforms, nameof(fillCaptions));
        CheckCaptions(pressCaptions, pressTransforms, nameof(pressCaptions));
        if (caption.IsPresent()) caption.SceneObject.SetActive(false);
        refusal = Scene.FindObjectOfType<RefusalNotice>();
        taughtVerbs = TaughtVerbs.Read(store, verbsKey);
        if (store.GetInt(playerPrefsKey) == 1)
        {
            // Completed before, and nothing is left to teach: the tutorial stays off for this level.
            if (taughtVerbs == TaughtVerbs.All) return;
            newVerbsOnly = true;
        }
        dragMovement.OnDragObjectActionsPerformed += DragMovement_OnDragObjectActionsPerformed;
        start.Start();
    }

    protected override void Update()
    {
        if (!hint.IsRunning) return;
        // A refused tool's word says why it shook; the hint's words would cover it or contradict it, so they wait.
        if (refusal?.Shown is not null)
        {
            hint.Follow(initDragTutor, null);
            HideCaption();
            return;
        }
        hint.Follow(initDragTutor, caption.IsPresent() ? caption : null);
    }

    // More captions than start points, or words too long for one line, are the level's mistake: said once, at the start.
    private void CheckCaptions(List<TutorialCaption> captions, List<Transform> starts, string field)
    {
        if (captions.Count > starts.Count)
            Diagnostics.Warn($"{SceneObject.Name}: {field} has {captions.Count} captions for {starts.Count} start points; the rest are not used");
        foreach (var c in captions)
        {
            if (c is null) continue;
            foreach (var text in new[] { c.Carry, c.Use })
            {
                if (text.Length > TutorialCaption.MaxLength)
                    Diagnostics.Warn($"{SceneObject.Name}: {field} caption \"{text[..TutorialCaption.MaxLength]}...\" is longer than {TutorialCaption.MaxLength} characters; the verb's own words show instead");
            }
        }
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
        isFillStage = true;
        teachingStage = !newVerbsOnly || HasVerbToTeach(fillTransforms);
        if (teachingStage) notUsedDragTargets.AddRange(dragTargets);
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
        ShowHint();
    }

    private void ShowHint()
    {
        if (!teachingStage)
        {
            // Nothing new to teach in this stage: the tutorial stays out of sight, as it does once it is over.
            HideHint();
            return;
        }
        if (notUsedDragTargets.Count == 0)
        {
            HideHint();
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
            HideHint();
            Diagnostics.Warn($"{SceneObject.Name}: no {(isFillStage ? "fill" : "press")} start points for the tutorial");
            return;
        }
        if (newVerbsOnly && !TeachesNewVerb(starts[startIndex]))
        {
            // The drawn tool's verb is known by now: another tool of the stage may still have one to teach.
            startIndex = starts.FindIndex(TeachesNewVerb);
            if (startIndex < 0)
            {
                HideHint();
                return;
            }
        }
        var target = notUsedDragTargets[targetIndex];
        var from = starts[startIndex];
        var captions = isFillStage ? fillCaptions : pressCaptions;
        if (hint.Begin(Scene, from, target, startIndex < captions.Count ? captions[startIndex] : null))
        {
            hint.Follow(initDragTutor, caption.IsPresent() ? caption : null);
        }
        else
        {
            // No tool rests at this start point: the plain glide, without words.
            hint.Clear();
            HideCaption();
            initDragTutor.Init(from, target);
        }
        notUsedDragTargets.Remove(target);
    }

    /// <summary>Takes the hand and its words away (a step of the level's own, decorating, teaches next).</summary>
    public void StopHint() => HideHint();

    private void HideHint()
    {
        initDragTutor.Stop();
        hint.Clear();
        HideCaption();
    }

    private void HideCaption()
    {
        if (caption.IsPresent() && caption.SceneObject.ActiveSelf) caption.SceneObject.SetActive(false);
    }

    private bool TeachesNewVerb(Transform from)
        => ToolHint.ToolAt(Scene, from) is { } tool && !TaughtVerbs.Has(taughtVerbs, tool.DragControlType);

    private bool HasVerbToTeach(List<Transform> starts) => starts.Exists(TeachesNewVerb);

    private void DragMovement_OnDragObjectActionsPerformed(object? sender, DragObject e)
    {
        if (e.IsPresent()) taughtVerbs = TaughtVerbs.Add(SettingsStore.Current, verbsKey, taughtVerbs, e.DragControlType);
        ShowHint();
    }

    private void LevelController_OnPressStageStart(object? sender, EventArgs e)
    {
        if (!awaitingPressStage) return;
        if (LevelController.Instance is not null)
        {
            awaitingPressStage = false;
            awaitingCompletion = true;
        }
        isFillStage = false;
        teachingStage = !newVerbsOnly || HasVerbToTeach(pressTransforms);
        if (!teachingStage)
        {
            HideHint();
            return;
        }
        DebugLog.Write("Press Stage");
        // Not emptied first: targets left from filling stay and come again.
        notUsedDragTargets.AddRange(dragTargets);
        ShowHint();
    }

    private void LevelController_OnLevelCompleted(object? sender, EventArgs e)
    {
        if (!awaitingCompletion) return;
        if (LevelController.Instance is not null) awaitingCompletion = false;
        HideHint();
        // Completed before: the flag is stored already, only new verbs were taught this time.
        if (newVerbsOnly) return;
        var store = SettingsStore.Current;
        store.SetInt(playerPrefsKey, 1);
        store.Save();
        DebugLog.Write($"Tutorial shown, stored {playerPrefsKey} = 1");
    }
}
