namespace Mechanics.Drag;

/// <summary>Why a tool did not do what the player asked of it, as the player is told.</summary>
public enum DragRefusalReason
{
    /// <summary>Let go or tapped with nothing of the toy below it: it goes back to its place.</summary>
    NoTarget,
    /// <summary>Tapped while it is busy (a press under way) or may not be used now.</summary>
    Busy,
    /// <summary>A press that would land on the mold's rim.</summary>
    OnRim,
    /// <summary>Put down where it could not be picked up again (in a mold, under another tool): it goes home.</summary>
    OutOfReach,
}
