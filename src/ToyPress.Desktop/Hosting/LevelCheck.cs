using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// <c>--check FILE...</c>: reads each level file as the game would, opening no window, and prints one line per
/// fault (<c>file:JSON-path: message</c>) for editors and CI. Exit code 0 when every file reads, 1 otherwise.
/// </summary>
public static class LevelCheck
{
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        LevelHost.RegisterGame();
        int bad = 0;
        foreach (var file in files)
        {
            var faults = Faults(file);
            foreach (var line in faults) output.WriteLine(line);
            if (faults.Count > 0) bad++;
        }
        Diagnostics.Info($"check: {files.Count - bad} of {files.Count} level files read without a fault");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Every fault the reader finds in one level file, one line each; none for a good file.</summary>
    public static IReadOnlyList<string> Faults(string file)
    {
        try
        {
            LevelReader.ReadFile(file);
            return System.Array.Empty<string>();
        }
        catch (LevelDataException e)
        {
            return e.Problems.Select(Line).ToArray();
        }
    }

    private static string Line(LevelDataException p) => MessageText.OneLine($"{p.File}:{p.JsonPath}: {p.Fault}");
}
