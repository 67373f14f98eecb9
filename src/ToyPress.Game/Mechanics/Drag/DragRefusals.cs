using ToyPress.Engine.Core;

namespace Mechanics.Drag;

/// <summary>
/// Where refused actions are told: the drag movement and the tools report each one here, and what the player
/// sees and hears of it (a shake, a word, a sound), the bot's tally and the tests listen. One per scene.
/// </summary>
public sealed class DragRefusals
{
    public event EventHandler<DragRefusedEventArgs>? OnRefused;

    /// <summary>Refusals reported since the scene was made.</summary>
    public int Count { get; private set; }

    public static DragRefusals Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = scene.GetService<DragRefusals>();
        if (found is null)
        {
            found = new DragRefusals();
            scene.SetService(found);
        }
        return found;
    }

    public void Report(DragObject tool, DragRefusalReason reason)
    {
        Count++;
        OnRefused?.Invoke(this, new DragRefusedEventArgs(tool, reason));
    }
}
