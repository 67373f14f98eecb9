namespace ToyPress.Desktop.Hosting;

/// <summary>The bot asked for on the command line: how many levels (null: decided by the start) and whether it starts clumsily.</summary>
public sealed record AutoplayRequest(int? Levels, bool Clumsy);
