using System.Numerics;
using System.Reflection;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Bench;

/// <summary>
/// The first toy in the build order that fills with grains, loaded headless and taken into its fill stage
/// with <c>settled</c> grains pulled from the level's pools and fixed in layers over the mold's segments.
/// </summary>
public sealed class FillStage
{
    public FillStage(int settled, int seed = 5)
    {
        GameRandom.SetSeed(seed);
        Scene = new Scene();
        var catalog = new LevelCatalog(LevelCatalog.FindFolder() ?? throw new InvalidOperationException("no levels folder"));
        var loader = new LevelLoader(Scene, catalog);
        int index = Enumerable.Range(0, catalog.Count)
            .First(i => File.ReadAllText(Path.Combine(catalog.Folder, catalog.FileOf(i))).Contains("FragmentDropToyMaterial"));
        loader.LoadLevel(index);
        for (int i = 0; i < 10; i++) Scene.Frame(1f / 60);

        var controller = LevelController.Instance!;
        Particles = controller.ParticlesSpawnParrent;
        var pattern = controller.CurrentPattern;
        var segments = Scene.FindObjectsOfType<FormDragTarget>();
        var container = Scene.FindObjectOfType<FragmentDropToyMaterial>()!;
        Fragment = container.Fragments[^1];
        Spawner = (ParticleSpawner)typeof(MaterialFragment).GetField("particleSpawner",
            BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Fragment)!;
        Burst = Math.Max(1, (int)typeof(ParticleSpawner).GetField("particleAmount",
            BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Spawner)!);
        pattern.SelectTarget(segments[0], null);

        // Settled grains: pulled from the level's pools round-robin and fixed in layers over the segments.
        var pools = Scene.FindObjectsOfType<Pool>();
        for (int i = 0; i < settled; i++)
        {
            var seg = segments[i % segments.Count].Transform.Position;
            int k = i / segments.Count;
            var p = seg + new Vector3((k % 6) * 0.22f - 0.55f, 0.15f + (k / 36) * 0.2f, (k / 6 % 6) * 0.22f - 0.55f);
            var o = pools[i % pools.Count].Pull()!;
            o.Transform.SetPositionAndRotation(p, Quaternion.Identity);
            o.Transform.SetParent(Particles, keepWorld: true);
            o.GetComponent<MaterialParticle>()!.ParticleRigidBody.IsKinematic = true;
        }
        Settled = settled;
    }

    public Scene Scene { get; }

    public int Settled { get; }

    /// <summary>Where grains in play are parented; the settled ones come first.</summary>
    public Transform Particles { get; }

    public MaterialFragment Fragment { get; }

    public ParticleSpawner Spawner { get; }

    /// <summary>Grains the spawner drops at a time.</summary>
    public int Burst { get; }

    /// <summary>Sends every grain beyond the settled ones back to its pool.</summary>
    public void PushBackFalling(int keep = 0)
    {
        while (Particles.ChildCount - Settled > keep)
            Particles.GetChild(Settled).SceneObject.GetComponent<MaterialParticle>()!.Delete();
    }
}
