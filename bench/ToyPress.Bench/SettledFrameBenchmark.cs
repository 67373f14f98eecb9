using BenchmarkDotNet.Attributes;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// One headless frame of the fill toy with 3,000 grains settled in the mold and nothing falling: what a
/// frame costs when the grains only sit there (12,000 and more components, almost none with work per
/// frame). Goal: median at most 0.3 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SettledFrameBenchmark
{
    private const int Settled = 3000;
    private FillStage stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        stage = new FillStage(Settled);
        stage.PushBackFalling();
        for (int i = 0; i < 120; i++) stage.Scene.Frame(1f / 60);
        int awake = stage.Scene.FindObjectsOfType<Rigidbody>().Count(r => !r.IsKinematic && !r.IsSleeping);
        Console.WriteLine($"// settled frame: {stage.Particles.ChildCount} grains in play, {stage.Scene.Components.Count} components, {awake} awake bodies");
    }

    [Benchmark]
    public void SettledFrame() => stage.Scene.Frame(1f / 60);
}
