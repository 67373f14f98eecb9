namespace ToyPress.Engine.Core;

/// <summary>The game's own debug lines. The host prints them; tests read <see cref="Lines"/>.</summary>
public static class DebugLog
{
    private static readonly RecentLines lines = new(10_000);

    /// <summary>Called for every line as it is written (the host prints through it).</summary>
    public static Action<string>? Listener { get; set; }

    /// <summary>Lines kept since the last <see cref="Clear"/>; capped so a long session cannot grow without end.</summary>
    public static IReadOnlyList<string> Lines => lines;

    /// <summary>How many lines are kept; a press writes hundreds, so dropping the oldest must stay cheap.</summary>
    public static int Capacity
    {
        get => lines.Capacity;
        set => lines.Capacity = value;
    }

    public static void Write(string line)
    {
        lines.Add(line);
        Listener?.Invoke(line);
    }

    public static void Write(object? value) => Write(value?.ToString() ?? "Null");

    public static void Clear() => lines.Clear();
}
