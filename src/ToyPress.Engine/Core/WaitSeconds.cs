/*
 * Carries a routine's wait length; Wait.Seconds shares instances between callers.
 */
namespace ToyPress.Engine.Core;

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;

    public float Duration { get; internal set; }
}
