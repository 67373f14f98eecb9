namespace ToyPress.Desktop.Input;

/// <summary>First line of a pointer recording: the window it was made in and what was played.</summary>
public sealed record ReplayHeader(int Width, int Height, int? Level, string? LevelFile, int? Seed);
