using System.Globalization;
using Mechanics.Animations;
using Mechanics.Decorating;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pattern;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using UI.GamePlay;
using VerticesOperations;

namespace Game;

/// <summary>
/// The one controller of a level: drives the fill stage, the press stage and the finish, and
/// reports the level's start and completion. The stage itself lives in the progress plane's mode.
/// </summary>
public sealed class LevelController : Component
{
    [LevelData] private SegmentedToyPattern currrentPattern = null!;
    [LevelData] private Transform particlesSpawnParrent = null!;
    [LevelData, LevelRequired] private FinishedCheckbox finnishedCheckbox = null!;
    [LevelData, LevelRequired] private VertexProgress vertexMovePlane = null!;
    [LevelData] private bool isFinalPress = false;
    [LevelData, LevelRequired(When = nameof(isFinalPress))] private VertexMoveTapAction? finalPress = null;
    [LevelData, LevelRequired(When = nameof(isFinalPress))] private DragObject? dragObjectForFinalPress = null;
    [LevelData] private List<DragInstrument> fillObjects = new();
    [LevelData] private List<DragInstrument> pressObjects = new();
    [LevelData, LevelRequired] private FinishTurnAnimation finishAnimation = null!;
    [LevelData, LevelRequired] private FinishedPanel finishedPanel = null!;
    /// <summary>A toy that takes toppings decorates between the press stage and the finish.</summary>
    [LevelData] private DecoratingStep? decorating = null;

    private static LevelController? instance;
    private readonly ShowPanelSteps showPanel;

    public LevelController() => showPanel = new ShowPanelSteps(this);

    /// <summary>The registered controller; empty once its level has been unloaded or its scene replaced by another.</summary>
    public static LevelController? Instance => instance.IsPresent() && ReferenceEquals(instance.Scene, Scene.Current) ? instance : null;

    public event EventHandler? OnPressStageStart;

    public event EventHandler? OnLevelCompleted;

    public SegmentedToyPattern CurrentPattern
    {
        get => currrentPattern;
        private set => currrentPattern = value;
    }

    public Transform ParticlesSpawnParrent => particlesSpawnParrent;

    public VertexProgress VertexMovePlane => vertexMovePlane;

    public FinishedCheckbox FinishControls => finnishedCheckbox;

    public FinishedPanel FinishedPanel => finishedPanel;

    public DecoratingStep? Decorating => decorating;

    /// <summary>The tools of each stage, as the level lists them.</summary>
    public IReadOnlyList<DragInstrument> FillObjects => fillObjects;

    public IReadOnlyList<DragInstrument> PressObjects => pressObjects;

    /// <summary>Set once the finish has begun: the final press, the show and the end panel follow.</summary>
    public bool IsFinishing { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        vertexMovePlane.OnAllowedToFinish += VertexMovePlane_OnAllowedToFinish;
        ReportLevelStart();
    }

    private void ReportLevelStart() => Analytics.LevelStarted(LevelNumber());

    public void SetCurrentPattern(SegmentedToyPattern pattern) => CurrentPattern = pattern;

    public void PatternFilled() => finnishedCheckbox.Activate();

    /// <summary>The finish button's action: ends the fill stage, or in the press stage starts the finish.</summary>
    public void FinishedMode()
    {
        if (vertexMovePlane.IsFillMode)
        {
            DebugLog.Write("Finished Mode");
            FinishedFilling();
        }
        else if (decorating is { IsActive: false, IsDone: false })
        {
            foreach (var o in pressObjects) o.ExitAnimation();
            decorating.Begin();
        }
        else
        {
            FinishedActions();
        }
    }

    private void FinishedFilling()
    {
        vertexMovePlane.IsFillMode = false;
        vertexMovePlane.UpdateProgress();
        foreach (var o in fillObjects) o.ExitAnimation();
        foreach (var o in pressObjects) o.InitAnimation();
        OnPressStageStart?.Invoke(this, EventArgs.Empty);
        DebugLog.Write("Finished Filling");
    }

    // Nothing guards against a second run: each press outside fill mode finishes the level again.
    private void FinishedActions()
    {
        IsFinishing = true;
        decorating?.End();
        if (isFinalPress) finalPress!.Tap(dragObjectForFinalPress!);
        foreach (var o in pressObjects) o.ExitAnimation();
        finishAnimation.Animate();
        // Each press outside fill mode finishes again (see above); a panel still on its way gets a body of its own.
        (showPanel.CanStart ? showPanel : new ShowPanelSteps(this)).Start();
        OnLevelCompleted?.Invoke(this, EventArgs.Empty);
        Analytics.LevelFinished(true, 1f, LevelNumber(), null);
        PlayerProgress.Completed(Scene.GetService<LevelLoader>()?.ActiveBuildIndex ?? -1);
    }

    private void VertexMovePlane_OnAllowedToFinish(object? sender, float e) => finnishedCheckbox.Activate();

    // The end panel once the finish show has moved the camera.
    private sealed class ShowPanelSteps(LevelController level) : RoutineSteps(level)
    {
        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(level.finishAnimation.MoveDuration);
            level.finishedPanel.SceneObject.SetActive(true);
            return End;
        }
    }

    // A scene built without a level loader (or a level outside the build order) reports -1, as the loader does.
    // The runtime keeps the text of small non-negative numbers, so a level's index makes no new string.
    private string LevelNumber()
        => (Scene.GetService<LevelLoader>()?.ActiveBuildIndex ?? -1).ToString(CultureInfo.InvariantCulture);
}
