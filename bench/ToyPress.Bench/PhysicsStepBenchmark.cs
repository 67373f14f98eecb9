using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// One physics step of the game's own situations. "Game": 2,000 grains of the level size in a
/// box mold, 1,900 settled (kinematic) and a burst of 100 falling onto them; its variants change
/// one setting. "Bowl N": N dynamic grains piling up in a triangle-mesh bowl. Each iteration builds
/// a fresh scene, lets it run a little, then times 60 steps; the median of every timed step is
/// printed at the end of each case.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: Iterations, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 60;
    private const int Iterations = 12;

    // Step times of every iteration; the measured ones are the last Iterations (warm-up runs first).
    private readonly List<List<double>> stepTimes = new();
    private PhysicsWorld world = null!;
    private int seed;

    [Params("Game", "Game single-thread", "Game regular-solve", "Game unit-scale-1", "Game no-sleep", "Game solver-4-2", "Game substeps-2", "Bowl 500", "Bowl 2000", "Bowl 5000")]
    public string Case { get; set; } = "Game";

    [IterationSetup]
    public void Setup()
    {
        var settings = Case switch
        {
            "Game single-thread" => new PhysicsSettings { MultiThreaded = false },
            "Game regular-solve" => new PhysicsSettings { Deterministic = false },
            "Game unit-scale-1" => new PhysicsSettings { UnitScale = 1 },
            "Game no-sleep" => new PhysicsSettings { AllowSleeping = false },
            "Game solver-4-2" => new PhysicsSettings { SolverIterations = 4, RelaxationIterations = 2 },
            "Game substeps-2" => new PhysicsSettings { Substeps = 2 },
            _ => new PhysicsSettings(),
        };
        if (Case.StartsWith("Bowl", StringComparison.Ordinal))
        {
            int count = int.Parse(Case.AsSpan(5));
            (_, world) = PhysicsScenes.Bowl(settings, count);
            // Let the grains drop onto the floor first: the timed steps are the piling up.
            for (int i = 0; i < 60; i++) world.Step(Time.FixedDeltaTime);
        }
        else
        {
            (_, world) = PhysicsScenes.MoldWithSettledParticles(settings, settled: 1900, falling: 100, seed: seed++);
            world.Step(Time.FixedDeltaTime);
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step()
    {
        var times = new List<double>(Steps);
        for (int i = 0; i < Steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Time.FixedDeltaTime);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        stepTimes.Add(times);
    }

    [IterationCleanup]
    public void Cleanup() => world.Dispose();

    [GlobalCleanup]
    public void Report()
    {
        if (stepTimes.Count == 0) return;
        var sorted = stepTimes.Skip(Math.Max(0, stepTimes.Count - Iterations)).SelectMany(t => t).Order().ToList();
        Console.WriteLine($"// {Case}: median step {sorted[sorted.Count / 2]:F3} ms, p90 {sorted[sorted.Count * 9 / 10]:F3} ms over {sorted.Count} steps");
    }
}
