using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace UI.GamePlay;

/// <summary>
/// Watches the toy being made and rates it at the finish (<see cref="StarRating"/>): the fill share as the filling
/// ended, the press coverage as the finish began, and the seconds between the level's first frame and the finish.
/// </summary>
public sealed class ToyStars : Component
{
    [LevelData, LevelRange(0, 100)] private float fillGoal = 1f;
    [LevelData, LevelRange(0, 100)] private float pressGoal = 1f;
    [LevelData, LevelRange(1, 3600)] private float parSeconds = 60f;

    private LevelController? level;
    private float startedAt;
    private float fillShare;
    private readonly EventHandler<float> progressed;
    private readonly EventHandler completed;

    public ToyStars()
    {
        progressed = (_, _) => Progressed();
        completed = (_, _) => Rate();
    }

    /// <summary>The stars earned, or -1 before the finish.</summary>
    public int Stars { get; private set; } = -1;

    public float FillShare => fillShare;

    public float PressCoverage { get; private set; }

    public float Seconds { get; private set; }

    public float FillGoal => fillGoal;

    public float PressGoal => pressGoal;

    public float ParSeconds => parSeconds;

    protected override void Start()
    {
        startedAt = Time.TimeSinceStart;
        level = LevelController.Instance;
        if (level is null) return;
        level.VertexMovePlane.OnFillProgressChanged += progressed;
        level.OnLevelCompleted += completed;
    }

    protected override void OnDestroy()
    {
        if (level is null || level.IsDestroyed) return;
        level.VertexMovePlane.OnFillProgressChanged -= progressed;
        level.OnLevelCompleted -= completed;
    }

    // The last measurement of the filling is its share; the press stage's writes come with the mode already changed.
    private void Progressed()
    {
        if (level is null || !level.VertexMovePlane.IsFillMode) return;
        fillShare = MoldShare(level) ?? level.VertexMovePlane.DisplayProgress;
    }

    /// <summary>A mold of segments is as full as its emptiest segment: its drops over the drops each segment needs.</summary>
    private static float? MoldShare(LevelController level)
    {
        var pattern = level.CurrentPattern;
        if (!pattern.IsPresent() || pattern.DragTargets.Count == 0) return null;
        int fewest = int.MaxValue;
        // By index: measured ten times a second while filling, and an enumerator through the interface would be garbage.
        var targets = pattern.DragTargets;
        for (int i = 0; i < targets.Count; i++) fewest = Math.Min(fewest, targets[i].Fill);
        return (float)fewest / Math.Max(1, pattern.MinFill);
    }

    private void Rate()
    {
        if (level is null) return;
        if (MoldShare(level) is { } share) fillShare = share;
        PressCoverage = level.VertexMovePlane.DisplayProgress;
        Seconds = Time.TimeSinceStart - startedAt;
        Stars = StarRating.Count(fillShare, PressCoverage, Seconds, fillGoal, pressGoal, parSeconds);
        Diagnostics.Info(FormattableString.Invariant(
            $"stars: {Stars} (fill {fillShare:0.00} of {fillGoal:0.00}, press {PressCoverage:0.00} of {pressGoal:0.00}, {Seconds:0.0} s of {parSeconds:0} s)"));
    }
}
