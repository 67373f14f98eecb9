using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// One physics step with many awake grains: 500, 2,000 or 5,000 dynamic grains of the level size
/// piling up in a triangle-mesh bowl, with the game's settings. Each iteration builds a fresh scene,
/// lets the grains drop for a second, then times 60 steps; the median of every timed step is printed.
/// Each count runs multi-threaded and on one thread.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: Iterations, invocationCount: 1)]
public class PhysicsPileBenchmark
{
    private const int Steps = 60;
    private const int Iterations = 12;

    private readonly StepTimes stepTimes = new(Iterations);
    private PhysicsWorld world = null!;

    [Params(150, 500, 2000, 5000)]
    public int Grains { get; set; } = 500;

    // Where handing the step to worker threads starts to pay (PhysicsSettings.MultiThreadedFromBodies).
    [Params(true, false)]
    public bool MultiThreaded { get; set; } = true;

    [IterationSetup]
    public void Setup()
    {
        (_, world) = PhysicsScenes.Bowl(new PhysicsSettings { MultiThreaded = MultiThreaded }, Grains);
        // Let the grains drop onto the floor first: the timed steps are the piling up.
        for (int i = 0; i < 60; i++) world.Step(Time.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step() => stepTimes.Run(world, Steps);

    [IterationCleanup]
    public void Cleanup() => world.Dispose();

    [GlobalCleanup]
    public void Report() => stepTimes.Report($"Bowl {Grains} {(MultiThreaded ? "multi-thread" : "single-thread")}");
}
