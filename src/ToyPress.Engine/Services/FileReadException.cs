namespace ToyPress.Engine.Services;

/// <summary>A file that was not read: missing, a folder, a pipe or device, or larger than its kind may be.</summary>
public sealed class FileReadException : IOException
{
    public FileReadException(string path, string problem, bool notFound = false)
        : base($"{path}: {problem}")
    {
        FilePath = path;
        Problem = problem;
        NotFound = notFound;
    }

    public string FilePath { get; }

    /// <summary>What is wrong, without the path: "file not found", "is not a regular file (...)".</summary>
    public string Problem { get; }

    public bool NotFound { get; }
}
