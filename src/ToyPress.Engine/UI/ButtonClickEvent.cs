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
    // The copies a click walks; a click from inside a handler (a second depth) makes its own.
    private readonly List<ComponentCall?> callsNow = new();
    private readonly List<Action> listenersNow = new();
    private bool invoking;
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
        bool outer = !invoking;
        var callList = outer ? callsNow : new List<ComponentCall?>();
        var listenerList = outer ? listenersNow : new List<Action>();
        for (int i = 0; i < calls.Count; i++) callList.Add(calls[i]);
        listenerList.AddRange(listeners);
        invoking = true;
        try
        {
            Run(callList, listenerList);
        }
        finally
        {
            if (outer)
            {
                invoking = false;
                callsNow.Clear();
                listenersNow.Clear();
            }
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
