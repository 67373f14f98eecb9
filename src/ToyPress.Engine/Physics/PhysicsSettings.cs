namespace ToyPress.Engine.Physics;

/// <summary>How a physics world steps. The defaults are what the game runs with (see docs/physics.md).</summary>
public sealed class PhysicsSettings
{
    /// <summary>
    /// Physics lengths per world unit. The solver's fixed tolerances suit bodies about one unit
    /// across; the game's particles are a tenth of that, so the world is simulated ten times larger.
    /// </summary>
    public float UnitScale { get; init; } = 10f;

    public int Substeps { get; init; } = 1;

    public int SolverIterations { get; init; } = 6;

    public int RelaxationIterations { get; init; } = 4;

    public bool MultiThreaded { get; init; } = true;

    /// <summary>
    /// Fewer awake bodies than this step on one thread: a few bodies gain little from worker threads,
    /// which also take cores from the frame (100 grains falling onto a settled pile, optimised code:
    /// median 0.32 to 0.44 ms a step on one thread, 0.23 to 0.37 ms on the workers, within the runs'
    /// spread, and a higher mean on the workers; 150 grains piling up: 0.90 against 0.76 ms). Deterministic
    /// solving gives the same result either way.
    /// </summary>
    public int MultiThreadedFromBodies { get; init; } = 128;

    /// <summary>
    /// Same input, same result, across runs, processes and thread counts (replays and tests rely on it).
    /// Regular solving is not repeatable across processes even on one thread: it solves contacts in the
    /// order they were found, which follows the library's pair table, hashed with a seed each process
    /// draws at random (see docs/physics.md).
    /// </summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>Bodies at rest stop being simulated until something touches them.</summary>
    public bool AllowSleeping { get; init; } = true;

    /// <summary>Seconds a body must stay slow before it sleeps.</summary>
    public float SleepTime { get; init; } = 0.5f;

    /// <summary>Speed in world units per second below which a body counts as resting.</summary>
    public float SleepLinearSpeed { get; init; } = 0.03f;

    /// <summary>Angular speed in radians per second below which a body counts as resting.</summary>
    public float SleepAngularSpeed { get; init; } = 0.3f;

    /// <summary>Fraction of linear velocity taken away each step; none, so that flights are ballistic.</summary>
    public float LinearDamping { get; init; }

    /// <summary>Fraction of angular velocity taken away each step, so that rolling grains come to rest.</summary>
    public float AngularDamping { get; init; } = 0.005f;

    /// <summary>Used by worlds created on first use.</summary>
    public static PhysicsSettings Default { get; set; } = new();
}
