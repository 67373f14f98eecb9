using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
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
    private Scene scene = null!;
    private Transform particles = null!;
    private MaterialFragment fragment = null!;
    private ParticleSpawner spawner = null!;
    private int frame;
    private int burst;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.SetSeed(5);
        scene = new Scene();
        var catalog = new LevelCatalog(LevelCatalog.FindFolder() ?? throw new InvalidOperationException("no levels folder"));
        var loader = new LevelLoader(scene, catalog);
        int index = Enumerable.Range(0, catalog.Count)
            .First(i => File.ReadAllText(Path.Combine(catalog.Folder, catalog.FileOf(i))).Contains("FragmentDropToyMaterial"));
        loader.LoadLevel(index);
        for (int i = 0; i < 10; i++) scene.Frame(1f / 60);

        var controller = LevelController.Instance!;
        particles = controller.ParticlesSpawnParrent;
        var pattern = controller.CurrentPattern;
        var segments = scene.FindObjectsOfType<FormDragTarget>();
        var container = scene.FindObjectOfType<FragmentDropToyMaterial>()!;
        fragment = container.Fragments[^1];
        spawner = (ParticleSpawner)typeof(MaterialFragment).GetField("particleSpawner",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(fragment)!;
        burst = Math.Max(1, (int)typeof(ParticleSpawner).GetField("particleAmount",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(spawner)!);
        pattern.SelectTarget(segments[0], null);

        // Settled grains: pulled from the level's pools round-robin and fixed in layers over the segments.
        var pools = scene.FindObjectsOfType<Pool>();
        for (int i = 0; i < Settled; i++)
        {
            var seg = segments[i % segments.Count].Transform.Position;
            int k = i / segments.Count;
            var p = seg + new Vector3((k % 6) * 0.22f - 0.55f, 0.15f + (k / 36) * 0.2f, (k / 6 % 6) * 0.22f - 0.55f);
            var o = pools[i % pools.Count].Pull()!;
            o.Transform.SetPositionAndRotation(p, Quaternion.Identity);
            o.Transform.SetParent(particles, keepWorld: true);
            o.GetComponent<MaterialParticle>()!.ParticleRigidBody.IsKinematic = true;
        }
        for (int i = 0; i < 150; i++) Frame();
        int awake = scene.FindObjectsOfType<Rigidbody>().Count(r => !r.IsKinematic && !r.IsSleeping);
        Console.WriteLine($"// fill frame: {particles.ChildCount} grains in play, {awake} awake bodies");
    }

    [Benchmark]
    public void FillFrame() => Frame();

    private void Frame()
    {
        if (frame++ % 30 == 0)
        {
            // Keep two bursts in the air: the oldest falling grains go back to their pool.
            while (particles.ChildCount - Settled > 2 * burst)
                particles.GetChild(Settled).SceneObject.GetComponent<MaterialParticle>()!.Delete();
            spawner.Drop(fragment);
        }
        scene.Frame(1f / 60);
    }
}
