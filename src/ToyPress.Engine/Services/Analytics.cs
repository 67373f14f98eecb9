/*
 * Hands level starts and finishes to one static, replaceable sink, and sends whatever that sink
 * throws to Diagnostics.Error instead of the caller.
 */
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>The game's level reports. Without a sink they go nowhere; a failing sink never stops the game.</summary>
public static class Analytics
{
    public static IAnalyticsSink? Sink { get; set; }

    public static void LevelStarted(string levelNumber)
    {
        ArgumentNullException.ThrowIfNull(levelNumber);
        // Read once, so the null test and the call see the same sink even if Sink changes between
        // them.
        var sink = Sink;
        if (sink is null) return;
        try
        {
            sink.LevelStarted(levelNumber);
        }
        catch (Exception e)
        {
            Diagnostics.Error("analytics level_started", e);
        }
    }

    public static void LevelFinished(bool completed, float score, string levelNumber,
        IReadOnlyDictionary<string, object>? properties = null)
    {
        // Outside the try, so a null level number throws to the caller, even with no sink set.
        ArgumentNullException.ThrowIfNull(levelNumber);
        var sink = Sink;
        if (sink is null) return;
        try
        {
            sink.LevelFinished(completed, score, levelNumber, properties);
        }
        catch (Exception e)
        {
            Diagnostics.Error("analytics level_finished", e);
        }
    }
}
