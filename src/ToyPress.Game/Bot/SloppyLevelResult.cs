using System.Globalization;

namespace Bot;

/// <summary>How one level went for the sloppy bot: completed or not, in how many frames, and how many of its actions the game refused.</summary>
/// <remarks><paramref name="CutShort"/>: the run ended (its frame count) before the level did, so it says nothing of the level.</remarks>
public sealed record SloppyLevelResult(int Level, string Name, bool Completed, int Frames, int Refused, string Stage, bool CutShort = false)
{
    /// <summary>The one line the program reports for the level.</summary>
    public string Describe(float frameTime)
    {
        string head = $"autoplay: level {Level} ({Name})";
        if (Completed) return $"{head} completed in {Frames} frames, {Refused} refused";
        string seconds = (Frames * frameTime).ToString("0.0", CultureInfo.InvariantCulture);
        return CutShort
            ? $"{head} not completed: the run stopped after {Frames} frames ({seconds} s), {Refused} refused, in the {Stage} stage"
            : $"{head} stuck in the {Stage} stage: no progress for 3 minutes, after {Frames} frames ({seconds} s), {Refused} refused";
    }
}
