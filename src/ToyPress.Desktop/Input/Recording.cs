namespace ToyPress.Desktop.Input;

/// <summary>A pointer recording as read: its header, the pointer's changes and the frame time's changes.</summary>
public sealed record Recording(ReplayHeader Header, List<ReplayEvent> Events, List<ReplayStep> Steps)
{
    public void Deconstruct(out ReplayHeader header, out List<ReplayEvent> events)
    {
        header = Header;
        events = Events;
    }
}
