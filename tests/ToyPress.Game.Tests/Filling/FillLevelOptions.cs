namespace ToyPress.Game.Tests.Filling;

/// <summary>What a test varies in the fill level; the rest stays as a shipped toy would have it.</summary>
public sealed record FillLevelOptions
{
    public int PoolCapacity { get; init; } = 6;
    public bool UsePool { get; init; } = true;
    /// <summary>Registers the pool identity with no pool behind it.</summary>
    public bool PoolEntryWithoutPool { get; init; }
    public int ParticleAmount { get; init; } = 4;
    public string Delay { get; init; } = "[0, 0]";
    public string RandomRange { get; init; } = "[0, 0, 0]";
    public bool DropDirectlyOnPattern { get; init; }
    public float DeactivateTime { get; init; } = 2;
    public bool CheckForSelected { get; init; } = true;
    public int MinFill { get; init; } = 1;
    public float CoroutineFreq { get; init; } = 0.1f;
    public int Fragments { get; init; } = 3;
    public bool NoTemplates { get; init; }
}
