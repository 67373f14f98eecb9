namespace ToyPress.Desktop.Hosting;

/// <summary>
/// The bot asked for on the command line: how many levels (null: decided by the start), whether it
/// starts clumsily, whether its decisions are written to stderr, and whether the sloppy bot plays.
/// </summary>
public sealed record AutoplayRequest(int? Levels, bool Clumsy, bool Trace = false, bool Sloppy = false);
