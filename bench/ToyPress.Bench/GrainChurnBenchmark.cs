using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// A grain entering and leaving the physics world, as a pool hands it out and takes it back: its object
/// made active (the rigid body and collider join the world at the next flush) and inactive again. In an
/// empty bowl, and beside an awake pile of 1,900 grains that touch each other (sleeping off, so every
/// touch is live). The median of each timed add and remove is printed per case.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: Iterations, invocationCount: 1)]
public class GrainChurnBenchmark
{
    private const int Iterations = 12;
    private const int Grains = 64;

    private readonly List<double> adds = new();
    private readonly List<double> removes = new();
    private readonly List<SceneObject> churned = new();
    private PhysicsWorld world = null!;
    private int iteration;

    [Params("empty bowl", "awake pile of 1,900")]
    public string Case { get; set; } = "empty bowl";

    [GlobalSetup]
    public void Setup()
    {
        int pile = Case == "empty bowl" ? 0 : 1900;
        var settings = new PhysicsSettings { AllowSleeping = false };
        // The pile's grains are dynamic, dropped in layers into a bowl; two seconds settle them into touching.
        Scene scene;
        (scene, world) = PhysicsScenes.Bowl(settings, pile);
        for (int i = 0; i < 120; i++) world.Step(Time.FixedDeltaTime);
        for (int i = 0; i < Grains; i++)
        {
            var o = scene.CreateObject("Churned");
            o.Transform.Position = new Vector3(-2f + i % 8 * 0.5f, 3f, -2f + i / 8 * 0.5f);
            o.AddComponent<SphereCollider>().Radius = PhysicsScenes.ParticleRadius;
            o.AddComponent<Rigidbody>();
            o.SetActive(false);
            churned.Add(o);
        }
        world.Step(Time.FixedDeltaTime);
        Console.WriteLine($"// {Case}: {world.BodyCount} bodies, {world.AwakeBodyCount} awake, {world.TouchCount} touching pairs");
    }

    [Benchmark(OperationsPerInvoke = 2 * Grains)]
    public void AddAndRemove()
    {
        bool measured = iteration++ >= 2;
        foreach (var o in churned)
        {
            long t0 = Stopwatch.GetTimestamp();
            o.SetActive(true);
            _ = world.BodyCount; // flushes the queued change, as the next step or query would
            if (measured) adds.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        foreach (var o in churned)
        {
            long t0 = Stopwatch.GetTimestamp();
            o.SetActive(false);
            _ = world.BodyCount;
            if (measured) removes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    }

    [GlobalCleanup]
    public void Report()
    {
        adds.Sort();
        removes.Sort();
        if (adds.Count == 0) return;
        Console.WriteLine($"// {Case}: median add {adds[adds.Count / 2]:F1} µs, median remove {removes[removes.Count / 2]:F1} µs");
        world.Dispose();
    }
}
