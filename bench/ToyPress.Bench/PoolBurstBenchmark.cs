/*
 * Compares two ways of bringing a burst of grains into a scene and removing it again. Setup builds
 * the scene from the Level text and looks up what the two paths need: the pool's key for one, the
 * grain template for the other. Both then place grains at the same spots under the same parent,
 * run one frame and clear them away, so every call starts with none in play and the two differ
 * only in where grains come from and go to.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Bench;

/// <summary>
/// A burst of 10 grains into play and out again, one physics frame in between: taken from a pool and
/// pushed back, against copied from the grain template (what the spawner does without a pool) and destroyed.
/// Both paths pay for the bodies entering and leaving the physics world.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class PoolBurstBenchmark
{
    /// <summary>
    /// Equals the pool's "capacity" in Level, so one burst takes as many grains as the pool is set
    /// up for; change the two together.
    /// </summary>
    private const int Burst = 10;

    private const string Level = """
    {
      "layers": { "Particles": 9 },
      "assets": {
        "red": { "kind": "material", "color": [0.9, 0.2, 0.2, 1] },
        "grainMesh": { "kind": "mesh", "primitive": "icosphere", "radius": 0.12 },
        "sand": { "kind": "guid" }
      },
      "templates": {
        "grain": { "name": "Grain", "layer": "Particles", "components": [
          { "type": "SphereCollider", "radius": 0.12 }, { "type": "Rigidbody" },
          { "type": "MeshHolder", "sharedMesh": "#grainMesh" }, { "type": "MeshRenderer", "sharedMaterial": "#red" },
          { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" },
          { "type": "Mechanics.Pools.PoolObject" } ] }
      },
      "objects": [
        { "id": "floor", "position": [0, -0.2, 0], "components": [ { "type": "BoxCollider", "size": [10, 0.4, 10] } ] },
        { "id": "parked", "position": [0, -20, 0] },
        { "id": "particles" },
        { "id": "pool", "components": [
          { "type": "Mechanics.Pools.Pool", "originalObjects": [ "$grain" ], "capacity": 10, "container": "@parked" } ] },
        { "id": "pools", "components": [ { "type": "Mechanics.Pools.PoolManager",
          "poolInstances": [ { "guidAsset": "#sand", "pool": "@pool" } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// Shared by both benchmarks: holds the burst between the frame and its removal, and is
    /// overwritten by the next call.
    /// </summary>
    private readonly MaterialParticle[] inPlay = new MaterialParticle[Burst];
    private Scene scene = null!;
    private Transform parent = null!;
    private MaterialParticle template = null!;
    private Mechanics.Guid.GuidAsset sand = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var level = LevelReader.Parse(Level, "bench.json").Build(scene);
        parent = level.Object("particles").Transform;
        template = level.Template("grain").GetComponent<MaterialParticle>()!;
        // The key is read from the manager's private list by field name, so renaming poolInstances
        // makes GetField return null and Setup throw. The level must be built first, since that
        // creates the manager.
        var entries = (List<PoolInstance>)typeof(PoolManager).GetField("poolInstances",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(PoolManager.Instance)!;
        sand = entries[0].Guid!;
        scene.Frame(1f / 60);
    }

    /// <summary>
    /// Ten spots from x = -1.5 to 1.2. The 0.3 gap is wider than a grain's 0.24 diameter, so
    /// neighbours start apart, and y = 1 is clear of the floor's top at 0.
    /// </summary>
    private static Vector3 Spot(int i) => new(i * 0.3f - 1.5f, 1, 0);

    [Benchmark]
    public void FromPool()
    {
        var manager = PoolManager.Instance!;
        for (int i = 0; i < Burst; i++)
        {
            var o = manager.GetPoolObject(sand)!;
            o.Transform.SetPositionAndRotation(Spot(i), Quaternion.Identity);
            o.Transform.SetParent(parent, keepWorld: true);
            inPlay[i] = o.GetComponent<MaterialParticle>()!;
        }
        scene.Frame(1f / 60);
        // Returning the whole burst is what lets the next call draw on the pool again.
        for (int i = 0; i < Burst; i++) inPlay[i].Delete();
    }

    [Benchmark(Baseline = true)]
    public void CopiedFromTemplate()
    {
        for (int i = 0; i < Burst; i++)
            inPlay[i] = Templates.Spawn(template, Spot(i), Quaternion.Identity, parent);
        scene.Frame(1f / 60);
        // Destroys the whole object, not just the component; otherwise each call would leave ten
        // more grains in the scene.
        for (int i = 0; i < Burst; i++) inPlay[i].SceneObject.Destroy();
    }
}
