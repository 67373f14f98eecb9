namespace ToyPress.Engine.Core;

/// <summary>What a routine yields: <see cref="Seconds"/> or <see cref="Frame"/> (null waits one frame too).</summary>
public static class Wait
{
    public static readonly object Frame = new WaitFrame();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    private sealed class WaitFrame
    {
        public override string ToString() => "Wait.Frame";
    }
}
