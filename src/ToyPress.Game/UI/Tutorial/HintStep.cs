namespace UI.Tutorial;

/// <summary>What a hint still has to show of its tool's verb.</summary>
public enum HintStep
{
    /// <summary>Nothing: no hint, or the player is carrying the tool.</summary>
    None,

    /// <summary>The whole verb: carry the tool from its place to the target, then use it there.</summary>
    Carry,

    /// <summary>The tool already lies over its target: only the use, where it stands.</summary>
    Use,
}
