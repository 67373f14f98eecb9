namespace ToyPress.Desktop.CommandLine;

/// <summary>Where a window run begins.</summary>
public enum StartScreen
{
    /// <summary>A level straight away (a level option, a replay, the bot, a screenshot of play).</summary>
    Level,

    Home,

    Toys,

    Shelf,
}
