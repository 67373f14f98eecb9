using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.UI;

/// <summary>
/// A button's click handlers, called in the order they were added, after the calls its level data gives.
/// The level's calls belong to the button as the file describes it: removing the handlers leaves them.
/// </summary>
public sealed class ButtonClickEvent
{
    // A button has a handler or two; their room is made with it, not at the first that is added.
    private readonly List<Action> listeners = new(2);
    private readonly Func<IReadOnlyList<ComponentCall?>>? levelCalls;

    public ButtonClickEvent()
    {
    }

    internal ButtonClickEvent(Func<IReadOnlyList<ComponentCall?>> levelCalls) => this.levelCalls = levelCalls;

    /// <summary>Handlers added by code.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The calls the level data gives, in file order.</summary>
    public IReadOnlyList<ComponentCall?> LevelCalls => levelCalls?.Invoke() ?? [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of the handler (the earliest).</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Calls the handlers present when the click happened; handlers added or removed by one of them
    /// take effect from the next click. A failing handler is reported and the others still run.
    /// </summary>
    public void Invoke()
    {
        var calls = LevelCalls;
        if (listeners.Count == 0 && calls.Count == 0) return;
        // Copies: a handler may add or remove handlers, or click again.
        var callList = Snapshots<ComponentCall?>.Take(calls);
        var listenerList = Snapshots<Action>.Take(listeners);
        try
        {
            Run(callList, listenerList);
        }
        finally
        {
            Snapshots<ComponentCall?>.Give(callList);
            Snapshots<Action>.Give(listenerList);
        }
    }

    private static void Run(List<ComponentCall?> calls, List<Action> handlers)
    {
        foreach (var call in calls)
        {
            if (call is null) continue;
            try
            {
                call.Invoke();
            }
            catch (Exception e)
            {
                Diagnostics.Error($"button click call {call}", e);
            }
        }
        foreach (var listener in handlers)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Diagnostics.Error("button click handler", e);
            }
        }
    }
}
