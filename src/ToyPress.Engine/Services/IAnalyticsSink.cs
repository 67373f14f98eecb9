namespace ToyPress.Engine.Services;

/// <summary>Where level reports go: a file, a recording for tests, or an analytics service.</summary>
public interface IAnalyticsSink
{
    void LevelStarted(string levelNumber);

    void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties);
}
