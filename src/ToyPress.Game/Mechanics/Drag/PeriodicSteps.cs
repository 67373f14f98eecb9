using ToyPress.Engine.Core;

namespace Mechanics.Drag;

/// <summary>
/// One pass after another while its owner stays enabled: each waits a period from the frame after the last one
/// ended, as a pass started afresh by the owner's Update would, without a new routine (and its garbage) each time.
/// </summary>
internal sealed class PeriodicSteps : RoutineSteps
{
    private readonly Component owner;
    private readonly Func<float> period;
    private readonly Action pass;
    private readonly Action ended;

    /// <summary>Passes of <paramref name="owner"/>, each <paramref name="period"/> seconds (read at every wait) apart; <paramref name="ended"/> once it stops.</summary>
    public PeriodicSteps(Component owner, Func<float> period, Action pass, Action ended) : base(owner)
    {
        this.owner = owner;
        this.period = period;
        this.pass = pass;
        this.ended = ended;
    }

    protected override object? Step(int index)
    {
        if (index % 2 == 1)
        {
            pass();
            return null;
        }
        // The owner's Update starts the next pass only while the owner is enabled.
        if (index > 0 && !owner.IsActiveAndEnabled)
        {
            ended();
            return End;
        }
        return Seconds(period());
    }
}
