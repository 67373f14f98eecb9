namespace ToyPress.Engine.Levels;

/// <summary>Files of the build order that cannot be played: one line per file, each as a <see cref="LevelDataException"/> says it.</summary>
public sealed class BuildOrderException : Exception
{
    public BuildOrderException(IReadOnlyList<LevelDataException> problems)
        : base(string.Join('\n', problems.Select(p => p.Message)))
    {
        ArgumentOutOfRangeException.ThrowIfZero(problems.Count);
        Problems = problems;
    }

    public IReadOnlyList<LevelDataException> Problems { get; }
}
