using BenchmarkDotNet.Attributes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// One headless frame of the first toy in the build order that fills with grains, in the middle of the
/// fill stage: 3,000 grains settled in the mold and a burst falling. Every 30 frames the container's
/// spawner drops another burst and the oldest falling grains go back to their pool, so the frame stays
/// the same while the benchmark runs. Goal: median at most 2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class FillFrameBenchmark
{
    private const int Settled = 3000;
    private FillStage stage = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        stage = new FillStage(Settled);
        for (int i = 0; i < 150; i++) Frame();
        int awake = stage.Scene.FindObjectsOfType<Rigidbody>().Count(r => !r.IsKinematic && !r.IsSleeping);
        Console.WriteLine($"// fill frame: {stage.Particles.ChildCount} grains in play, {awake} awake bodies");
    }

    [Benchmark]
    public void FillFrame() => Frame();

    private void Frame()
    {
        if (frame++ % 30 == 0)
        {
            // Keep two bursts in the air: the oldest falling grains go back to their pool.
            stage.PushBackFalling(keep: 2 * stage.Burst);
            stage.Spawner.Drop(stage.Fragment);
        }
        stage.Scene.Frame(1f / 60);
    }
}
