using System.Numerics;
using BenchmarkDotNet.Attributes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Bench;

/// <summary>
/// Spawning one copy of a small template (one object, three components with values, a list and internal
/// references), as the particle spawner does by the hundred. The copies are cleared every 512 spawns so the
/// scene does not grow without bound.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class SpawnBenchmark
{
    private const string Level = """
    {
      "templates": {
        "grain": { "name": "Grain", "components": [
          { "type": "ToyPress.Bench.SpawnMover", "velocity": [0, -1, 0], "lifetime": 2, "fixAfterLanding": true },
          { "type": "ToyPress.Bench.SpawnTint", "color": [0.9, 0.2, 0.2, 1], "weights": [0.5, 1] },
          { "type": "ToyPress.Bench.SpawnLink", "mover": "@self", "self": "@self" } ] }
      },
      "objects": [ { "id": "parent", "name": "Particles" } ]
    }
    """;

    private Scene scene = null!;
    private Template grain = null!;
    private Transform parent = null!;
    private int spawned;

    [GlobalSetup]
    public void Setup()
    {
        LevelReader.RegisterAssembly(typeof(SpawnBenchmark).Assembly);
        scene = new Scene();
        var level = LevelReader.Parse(Level, "bench.json").Build(scene);
        grain = level.Template("grain");
        parent = level.Object("parent").Transform;
    }

    [Benchmark]
    public SceneObject SpawnSmallTemplate()
    {
        ClearNowAndThen();
        return grain.Spawn(scene, new Vector3(0, 2, 0), Quaternion.Identity, parent);
    }

    /// <summary>The same object made by hand, for what the template machinery adds on top of the scene's own work.</summary>
    [Benchmark(Baseline = true)]
    public SceneObject BuildByHand()
    {
        ClearNowAndThen();
        using (scene.DeferLifecycle())
        {
            var o = scene.CreateObject("Grain", parent);
            o.Transform.SetPositionAndRotation(new Vector3(0, 2, 0), Quaternion.Identity);
            var mover = o.AddComponent<SpawnMover>();
            mover.velocity = new Vector3(0, -1, 0);
            mover.lifetime = 2;
            mover.fixAfterLanding = true;
            var tint = o.AddComponent<SpawnTint>();
            tint.color = new ColorRgba(0.9f, 0.2f, 0.2f, 1);
            tint.weights = new List<float> { 0.5f, 1 };
            var link = o.AddComponent<SpawnLink>();
            link.mover = mover;
            link.self = o.Transform;
            return o;
        }
    }

    private void ClearNowAndThen()
    {
        if (++spawned % 512 != 0) return;
        foreach (var child in parent.Children.ToArray()) child.SceneObject.Destroy();
        scene.Frame(1f / 60);
    }
}
