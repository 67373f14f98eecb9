using System.Collections;
using System.Globalization;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// Progress plane over one mesh: the share of its vertices above a cut-off that stand higher than
/// a fixed world height (filling), or the share that no longer does (pressing). Logs every update.
/// </summary>
public sealed class VertexHeightProgress : VertexProgress
{
    [LevelData, LevelRequired] private MeshHolder planeMeshFilter = null!;
    [LevelData] private float filledHeight = 0f;
    [LevelData] private bool isFillMode = true;
    [LevelData] private float autoUpdateFrequency = 0.1f;
    [LevelData] private bool isAutoUpdating = true;
    [LevelData] private float minFillToFinish = 0f;
    [LevelData] private float minPressToFinish = 0f;
    [LevelData] private float yCheckLimit = 0f;
    private float fillProgress;
    private float pressStartProgress;
    private bool isPressStartSet;
    private WaitSeconds? updateWait;

    // The lines repeat word for word while nothing moves: the last text of each is kept rather than made again.
    private (int Measure, int Done, int Checked, string? Line) measureLine;
    private (int Progress, string? Line) progressLine;

    public override event EventHandler<float>? OnAllowedToFinish;

    public override event EventHandler<float>? OnFillProgressChanged;

    public override bool IsFillMode
    {
        get => isFillMode;
        set => isFillMode = value;
    }

    public override MeshHolder? PlaneMeshFilter => planeMeshFilter;

    /// <summary>A new one-element list on every read.</summary>
    public override List<MeshHolder> Parts => new() { planeMeshFilter };

    public override float FillProgress
    {
        get => fillProgress;
        set
        {
            fillProgress = value;
            OnFillProgressChanged?.Invoke(this, value);
            // Subscribers may have written the progress again: test and log what is stored now.
            float threshold = isFillMode ? minFillToFinish : minPressToFinish;
            if (fillProgress > threshold) OnAllowedToFinish?.Invoke(this, fillProgress);
            DebugLog.Write(ProgressLine(FillProgress));
        }
    }

    public override float DisplayProgress => IsFillMode
        ? FillProgress / minFillToFinish
        : (FillProgress - pressStartProgress) / (minPressToFinish - pressStartProgress);

    protected override void Start() => StartRoutine(AutoUpdate());

    private IEnumerator AutoUpdate()
    {
        // Both fields are read afresh on every pass, so the level can stop or retune the updates.
        while (autoUpdateFrequency != 0 && isAutoUpdating)
        {
            if (updateWait is null || updateWait.Duration != autoUpdateFrequency) updateWait = Wait.Seconds(autoUpdateFrequency);
            yield return updateWait;
            UpdateProgress();
        }
    }

    public override void UpdateProgress()
    {
        DebugLog.Write("Updating Progress");
        bool fillMode = isFillMode;
        float measure = GetHeightShare();
        float progress;
        if (fillMode)
        {
            progress = measure;
        }
        else
        {
            progress = 1f - measure;
            if (!isPressStartSet)
            {
                pressStartProgress = progress;
                isPressStartSet = true;
            }
        }
        FillProgress = progress;
    }

    private float GetHeightShare()
    {
        // The holder's own array, read in place: only each vertex's world height is needed.
        var (checkedCount, doneCount) = VertexHeights.CountAbove(planeMeshFilter.Mesh.Vertices,
            planeMeshFilter.Transform.LocalToWorldMatrix, yCheckLimit, filledHeight);
        float measure = (float)doneCount / checkedCount;
        DebugLog.Write(MeasureLine(measure, doneCount, checkedCount));
        return measure;
    }

    private string MeasureLine(float measure, int doneCount, int checkedCount)
    {
        int bits = BitConverter.SingleToInt32Bits(measure);
        if (measureLine.Line is null || measureLine.Measure != bits || measureLine.Done != doneCount || measureLine.Checked != checkedCount)
            measureLine = (bits, doneCount, checkedCount, "Pure Progress " + Text(measure) + " Done Count = "
                + doneCount.ToString(CultureInfo.InvariantCulture) + " yCheckedCount = " + checkedCount.ToString(CultureInfo.InvariantCulture));
        return measureLine.Line!;
    }

    private string ProgressLine(float progress)
    {
        int bits = BitConverter.SingleToInt32Bits(progress);
        if (progressLine.Line is null || progressLine.Progress != bits) progressLine = (bits, "Progress  = " + Text(progress));
        return progressLine.Line!;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
