namespace Bot;

/// <summary>How one level went for the bot: its build index, whether it reached the end panel, and how long it took.</summary>
/// <remarks><paramref name="CutShort"/>: the run ended (its frame count) before the level did, so it says nothing of the level.</remarks>
public sealed record BotLevelResult(int Level, string Name, bool Completed, int Frames, string Stage, bool CutShort = false)
{
    /// <summary>The one line the program reports for the level.</summary>
    public string Describe(float frameTime)
    {
        string seconds = (Frames * frameTime).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        if (Completed) return $"autoplay: level {Level} ({Name}) completed in {Frames} frames ({seconds} s of game time)";
        return CutShort
            ? $"autoplay: level {Level} ({Name}) not completed: the run stopped after {Frames} frames ({seconds} s), in the {Stage} stage"
            : $"autoplay: level {Level} ({Name}) not completed after {Frames} frames ({seconds} s): stuck in the {Stage} stage";
    }
}
