using System.Diagnostics.CodeAnalysis;

namespace ToyPress.Engine.Core;

public static class Presence
{
    /// <summary>Set and not destroyed: the game's one test for "present".</summary>
    public static bool IsPresent([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
