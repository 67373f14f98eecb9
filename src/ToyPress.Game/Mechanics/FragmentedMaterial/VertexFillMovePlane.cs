using System.Collections;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// Progress plane over several meshes: the average normalised height of their vertices above a
/// cut-off, every part weighing the same, mapped to fill or press progress by tuning limits.
/// </summary>
public sealed class VertexFillMovePlane : VertexProgress
{
    [LevelData] private List<MeshHolder> parts = new();
    [LevelData] private float filledHeight = 0f;
    [LevelData] private float initialY = 0f;
    [LevelData] private float minFillLimit = 0.1334f;
    [LevelData] private float maxFillLimit = 0.8f;
    [LevelData] private bool isFillMode = true;
    [LevelData] private float minPressLimit = 0.5f;
    [LevelData] private float autoUpdateFrequency = 0.1f;
    [LevelData] private bool isAutoUpdating = true;
    [LevelData] private float minFillToFinish = 0f;
    [LevelData] private float minPressToFinish = 0f;
    [LevelData] private float yCheckLimit = 0f;
    private float fillProgress;
    private float pressStartProgress;
    private bool isPressStartSet;
    private WaitSeconds? updateWait;

    public override event EventHandler<float>? OnAllowedToFinish;

    public override event EventHandler<float>? OnFillProgressChanged;

    public override bool IsFillMode
    {
        get => isFillMode;
        set => isFillMode = value;
    }

    public override MeshHolder? PlaneMeshFilter
        => throw new NotImplementedException($"{nameof(VertexFillMovePlane)} measures several parts; use {nameof(Parts)}");

    /// <summary>The plane's own list, not a copy.</summary>
    public override List<MeshHolder> Parts => parts;

    public override float FillProgress
    {
        get => fillProgress;
        set
        {
            fillProgress = value;
            OnFillProgressChanged?.Invoke(this, value);
            // Subscribers may have written the progress again: test what is stored now.
            float threshold = isFillMode ? minFillToFinish : minPressToFinish;
            if (fillProgress > threshold) OnAllowedToFinish?.Invoke(this, fillProgress);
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
        bool fillMode = isFillMode;
        float measure = GetPureProgress();
        float progress = fillMode ? ToFillProgress(measure) : ToPressProgress(measure);
        if (!fillMode && !isPressStartSet)
        {
            pressStartProgress = progress;
            isPressStartSet = true;
        }
        FillProgress = progress;
    }

    /// <summary>
    /// The raw height measure: per part the mean of clamp(y − initialY ÷ filledHeight, 0, 1) over its
    /// vertices whose world height is above <c>yCheckLimit</c>, then the mean over the parts.
    /// </summary>
    public float GetPureProgress()
    {
        float sum = 0f;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            // The holder's own arrays, read in place: only each vertex's world height is needed.
            // Only initialY is divided: the vertex height is taken as it stands.
            var (count, total) = VertexHeights.SumAbove(part.Mesh.Vertices, part.Transform.LocalToWorldMatrix,
                yCheckLimit, initialY / filledHeight);
            sum += total / count;
        }
        return sum / parts.Count;
    }

    public float GetFillProgress() => ToFillProgress(GetPureProgress());

    public float GetPressProgress() => ToPressProgress(GetPureProgress());

    private float ToFillProgress(float measure) => (measure - minFillLimit) * (1f / (maxFillLimit - minFillLimit));

    private float ToPressProgress(float measure) => 1f - (measure - minPressLimit) * (1f / (maxFillLimit - minPressLimit));
}
