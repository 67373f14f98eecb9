namespace ToyPress.Desktop.CommandLine;

/// <summary>A command line the program cannot run; the message is the one line shown to the user.</summary>
public sealed class UsageException(string message) : Exception(message);
