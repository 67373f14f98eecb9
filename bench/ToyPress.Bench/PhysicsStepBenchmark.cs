using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// One physics step in the game's own situation: 2,000 grains of the level size in a box mold,
/// 1,900 settled (kinematic) and a burst of 100 falling onto them; the variants change one setting
/// each. Each iteration builds a fresh scene and times 60 steps; the median of every timed step is
/// printed at the end of each case. A fresh process runs the step two to three times slower for its
/// first 1,000 to 2,000 steps (20 to 30 s of play), until the runtime has replaced the step's quickly
/// compiled first code by optimised code: the warm-up runs past that, so the figures are those of a game
/// in play; the same median over runs 3 to 14 of the process (the first seconds) is printed as well.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: WarmupIterations, iterationCount: Iterations, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 60;
    private const int Iterations = 12;
    private const int WarmupIterations = 40;

    private readonly StepTimes stepTimes = new(Iterations, freshProcessRuns: Iterations);
    private PhysicsWorld world = null!;
    private int seed;

    [Params("Game", "Game single-thread", "Game always-multi-thread", "Game regular-solve", "Game unit-scale-1", "Game no-sleep", "Game solver-4-2", "Game substeps-2")]
    public string Case { get; set; } = "Game";

    [IterationSetup]
    public void Setup()
    {
        var settings = Case switch
        {
            "Game single-thread" => new PhysicsSettings { MultiThreaded = false },
            "Game always-multi-thread" => new PhysicsSettings { MultiThreadedFromBodies = 1 },
            "Game regular-solve" => new PhysicsSettings { Deterministic = false },
            "Game unit-scale-1" => new PhysicsSettings { UnitScale = 1 },
            "Game no-sleep" => new PhysicsSettings { AllowSleeping = false },
            "Game solver-4-2" => new PhysicsSettings { SolverIterations = 4, RelaxationIterations = 2 },
            "Game substeps-2" => new PhysicsSettings { Substeps = 2 },
            _ => new PhysicsSettings(),
        };
        (_, world) = PhysicsScenes.MoldWithSettledParticles(settings, settled: 1900, falling: 100, seed: seed++);
        world.Step(Time.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step() => stepTimes.Run(world, Steps);

    [IterationCleanup]
    public void Cleanup() => world.Dispose();

    [GlobalCleanup]
    public void Report() => stepTimes.Report(Case);
}
