namespace ToyPress.Engine.Core;

/// <summary>The engine's own channel (warnings, errors, timings), kept apart from the game's debug lines.</summary>
public static class Diagnostics
{
    private static readonly List<string> messages = new();

    public static Action<string>? Listener { get; set; }

    public static IReadOnlyList<string> Messages => messages;

    public static int Capacity { get; set; } = 10_000;

    public static void Info(string message) => Add("info: " + message);

    public static void Warn(string message) => Add("warning: " + message);

    public static void Error(string message) => Add("error: " + message);

    public static void Error(string context, Exception e) => Add($"error: {context}: {e.GetType().Name}: {e.Message}");

    public static void Clear()
    {
        lock (messages) messages.Clear();
    }

    // A worker (the keepsake writer) may say something while the frame thread does.
    private static void Add(string message)
    {
        lock (messages)
        {
            if (messages.Count >= Capacity) messages.RemoveAt(0);
            messages.Add(message);
            Listener?.Invoke(message);
        }
    }
}
