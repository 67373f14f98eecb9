namespace ToyPress.Engine.Services;

/// <summary>One report as a recording sink keeps it. Completed and Score are set for "level_finished" only.</summary>
public sealed record AnalyticsRecord(
    string Event,
    string Level,
    bool? Completed = null,
    float? Score = null,
    IReadOnlyDictionary<string, object>? Properties = null);
