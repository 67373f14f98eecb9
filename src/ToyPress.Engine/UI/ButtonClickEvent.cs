using ToyPress.Engine.Core;

namespace ToyPress.Engine.UI;

/// <summary>A button's click handlers, called in the order they were added.</summary>
public sealed class ButtonClickEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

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
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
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
