namespace Bot;

/// <summary>How one level went for the bot: its build index, whether it reached the end panel, and how long it took.</summary>
public sealed record BotLevelResult(int Level, string Name, bool Completed, int Frames, string Stage)
{
    /// <summary>The one line the program reports for the level.</summary>
    public string Describe(float frameTime)
    {
        string seconds = (Frames * frameTime).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        return Completed
            ? $"autoplay: level {Level} ({Name}) completed in {Frames} frames ({seconds} s of game time)"
            : $"autoplay: level {Level} ({Name}) not completed after {Frames} frames ({seconds} s): stuck in the {Stage} stage";
    }
}
