namespace ToyPress.Engine.Levels;

/// <summary>
/// Every fault the reader can get past is noted and reading goes on at the next object, asset, template, include or
/// field, so a checker can show all of a file's faults at once. Still the first fault found is the one thrown.
/// </summary>
internal sealed partial class LevelCompiler
{
    /// <summary>Faults noted beyond this many are not collected; the read stops there.</summary>
    public const int MaxProblems = 200;

    private readonly List<LevelDataException> problems = new();
    private readonly HashSet<string> problemLines = new(StringComparer.Ordinal);
    private bool stopped;

    /// <summary>Runs one part of the read; a fault in it is noted and the read goes on.</summary>
    private void Guard(Action read)
    {
        if (stopped) return;
        var at = file;
        try
        {
            read();
        }
        catch (LevelDataException e)
        {
            Note(e);
        }
        catch (Exception) when (problems.Count > 0)
        {
            // A follow-on failure of a part already at fault: what was found is reported.
            stopped = true;
        }
        finally
        {
            file = at;
        }
    }

    private void Note(LevelDataException e)
    {
        foreach (var p in e.Problems)
        {
            if (!problemLines.Add(p.Message)) continue;
            problems.Add(p);
            if (problems.Count >= MaxProblems) stopped = true;
        }
    }
}
