namespace ToyPress.Engine.Services;

/// <summary>Keeps every report in memory, in order, for tests and bots to read.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsRecord> Records { get; } = new();

    public void LevelStarted(string levelNumber) => Records.Add(new AnalyticsRecord("level_started", levelNumber));

    public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
    {
        // A copy, so that later changes by the caller do not rewrite history.
        var props = properties is null ? null : new Dictionary<string, object>(properties);
        Records.Add(new AnalyticsRecord("level_finished", levelNumber, completed, score, props));
    }
}
