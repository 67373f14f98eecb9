namespace ToyPress.Desktop.Input;

/// <summary>A recording that cannot be replayed; the message names the file and line.</summary>
public sealed class ReplayFileException(string message) : Exception(ToyPress.Engine.Core.MessageText.OneLine(message));
