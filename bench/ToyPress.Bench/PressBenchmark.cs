/*
 * Times the press action on a level generated as text, calling its private Press method directly
 * instead of playing the stroke. Setup builds the level, puts the part in position and runs one
 * checked press before anything is measured. A press uses up the laid-out grains and leaves a
 * shape behind, so LayOutGrains has to run before each one; that is why the job allows a single
 * invocation per iteration. The pool closes the loop: grains given back by one press are the ones
 * pulled for the next.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Bench;

/// <summary>
/// One press at the bottom of its stroke: 400 settled grains of four materials gathered from the column,
/// counted, given back to their pool, and a 500-particle shape spawned and coloured after them. Measured
/// alone and together with the physics frame that follows (the shape's bodies enter the world, the
/// grains' leave it). Goal: at most 4 ms. Before each press the grains are laid out again and the last
/// shape is removed, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class PressBenchmark
{
    /// <summary>
    /// Also the pool's capacity in the level text, so laying out the grains takes the pool's whole
    /// stock, and a press that missed some would leave too few for the next layout.
    /// </summary>
    private const int Grains = 400;
    private const int ShapeParticles = 500;

    private Scene scene = null!;
    private Pool pool = null!;
    private Action press = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed makes the game's random choices repeat from run to run.
        GameRandom.SetSeed(9);
        scene = new Scene();
        var level = LevelReader.Parse(Text(), "press-bench.json").Build(scene);
        pool = level.Object("pool").GetComponent<Pool>()!;
        var action = level.Object("part").GetComponent<PressDragTapAction>()!;
        // Bound once to a delegate, so the measured calls carry no reflection lookup. The method
        // is found by name: if it is renamed, GetMethod returns null and Setup fails.
        press = (Action)typeof(PressDragTapAction).GetMethod("Press", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Action), action);
        // The part at the bottom of its stroke, as the down tween leaves it.
        level.Object("part").Transform.Position = new Vector3(0, 0.7f, 0);
        scene.Frame(1f / 60);
        // One press outside the measurement, to make sure it does what is measured.
        LayOutGrains();
        press();
        scene.Frame(1f / 60);
        var shapes = scene.FindObjectsOfType<PressShape>();
        // LayOutGrains emptied the pool, so a queue of 400 shows that every grain was gathered and
        // given back. One shape with 500 particles shows that the spawn worked too. Anything else
        // stops the run rather than timing a press that did less.
        if (pool.ObjectQueue.Count != Grains || shapes.Count != 1 || shapes[0].GetComponentsInChildren<MaterialParticle>().Count != ShapeParticles)
            throw new InvalidOperationException($"the press gathered {pool.ObjectQueue.Count} of {Grains} grains into {shapes.Count} shapes");
    }

    /// <summary>
    /// Needs all 400 grains back in the pool, which the press before it provides; Setup calls it
    /// directly for the first one.
    /// </summary>
    [IterationSetup]
    public void LayOutGrains()
    {
        foreach (var shape in scene.FindObjectsOfType<PressShape>()) shape.SceneObject.Destroy();
        for (int i = 0; i < Grains; i++)
        {
            var o = pool.Pull()!;
            // Layers of 11 × 11 = 121 grains, 0.14 apart, which is one grain diameter, so
            // neighbours just touch. Grain 399 is in the fourth layer: x = -0.28, y = 0.72, z =
            // -0.28.
            o.Transform.SetPositionAndRotation(new Vector3(i % 11 * 0.14f - 0.7f, 0.3f + i / 121 * 0.14f, i / 11 % 11 * 0.14f - 0.7f),
                Quaternion.Identity);
            o.Transform.SetParent(null, keepWorld: true);
            // Kinematic grains stay where they are laid; dynamic ones would fall during the two
            // frames below.
            o.GetComponent<MaterialParticle>()!.ParticleRigidBody.IsKinematic = true;
        }
        // The grains' bodies enter the world and the old shape's leave it here, so
        // PressAndNextFrame does not pay for them.
        scene.Frame(1f / 60);
        scene.Frame(1f / 60);
    }

    [Benchmark]
    public void Press() => press();

    /// <summary>
    /// Covers the physics changes that the press only queues, which Press alone leaves out.
    /// </summary>
    [Benchmark]
    public void PressAndNextFrame()
    {
        press();
        scene.Frame(1f / 60);
    }

    /// <summary>
    /// Builds the level as JSON. The raw strings start with two dollar signs, so only double braces
    /// insert a value and the single braces of the JSON stand as written.
    /// </summary>
    private static string Text()
    {
        var particles = new StringBuilder();
        // Twenty rows of 25 beads: x runs from -0.78 to 0.78 and z from -0.62 to about 0.615. The
        // 0.065 spacing is slightly under a bead's 0.07 diameter, so neighbours overlap, but being
        // kinematic they are not pushed apart.
        for (int i = 0; i < ShapeParticles; i++)
        {
            // The comma goes before every entry but the first, so the list has no trailing one.
            if (i > 0) particles.Append(",\n");
            // Under a culture with decimal commas, -0.78 would be written as -0,78 and read as two
            // numbers in the position array.
            string x = (i % 25 * 0.065f - 0.78f).ToString(CultureInfo.InvariantCulture);
            string z = (i / 25 * 0.065f - 0.62f).ToString(CultureInfo.InvariantCulture);
            particles.Append($$"""
                { "layer": "Shape", "position": [{{x}}, 0.05, {{z}}], "components": [
                  { "type": "SphereCollider", "radius": 0.035 }, { "type": "Rigidbody", "isKinematic": true },
                  { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" },
                  { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" },
                  { "type": "Mechanics.Pressing.ShapeParticle" } ] }
                """);
        }
        // Gives one template entry without a comma after it; the caller separates them. The pool
        // refers to it by name with a dollar sign, as in "$r", and the four differ only in name
        // and material.
        string Grain(string name, string material) => $$"""
            "{{name}}": { "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.07 }, { "type": "Rigidbody" },
              { "type": "MeshHolder", "sharedMesh": "#grainMesh" }, { "type": "MeshRenderer", "sharedMaterial": "#{{material}}" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" },
              { "type": "Mechanics.Pools.PoolObject" } ] }
            """;
        // Setup finds "pool" and "part" by these ids, so they must match. Shape and Particles
        // ignore each other, so a new shape's beads do not collide with the grains.
        return $$"""
        {
          "layers": { "Mold": 8, "Particles": 9, "Shape": 10 },
          "ignoreCollisions": [ ["Shape", "Particles"] ],
          "assets": {
            "red": { "kind": "material", "color": [0.9, 0.2, 0.2, 1] }, "blue": { "kind": "material", "color": [0.2, 0.3, 0.9, 1] },
            "green": { "kind": "material", "color": [0.2, 0.8, 0.3, 1] }, "gold": { "kind": "material", "color": [1, 0.8, 0.2, 1] },
            "white": { "kind": "material", "color": [1, 1, 1, 1] },
            "grainMesh": { "kind": "mesh", "primitive": "icosphere", "radius": 0.07 },
            "bead": { "kind": "mesh", "primitive": "icosphere", "radius": 0.035 }
          },
          "templates": {
            {{Grain("r", "red")}}, {{Grain("b", "blue")}}, {{Grain("g", "green")}}, {{Grain("y", "gold")}},
            "shape": { "name": "Shape", "components": [ { "type": "Mechanics.Pressing.PressShape" } ], "children": [ {{particles}} ] },
            "puff": { "components": [ { "type": "ParticleEffect", "playOnAwake": false, "burstCount": 20, "duration": 0.3 } ] }
          },
          "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [8, 1, 8] } ] },
            { "id": "parked", "position": [0, -20, 0] },
            { "id": "pool", "components": [ { "type": "Mechanics.Pools.Pool", "originalObjects": [ "$r", "$b", "$g", "$y" ],
              "capacity": {{Grains}}, "container": "@parked" } ] },
            { "id": "tool", "position": [0, 3, 0], "components": [
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "Mechanics.Drag.DragObject", "rigidbody": "@self", "tapActions": [ "@part" ], "objectDragPlane": "Press" } ],
              "children": [
                { "id": "part", "scale": [2, 0.4, 2], "components": [
                  { "type": "Mechanics.Pressing.PressInstrument", "shapePrefab": "$shape" },
                  { "component": "Mechanics.Pressing.PressDragTapAction", "press": "@part", "pressY": 0.2,
                    "formLayerMask": [ "Mold" ], "matParticlesLayerMask": [ "Particles" ], "animationTime": 0.25,
                    "pressParticlePrefab": "$puff" } ] } ] }
          ]
        }
        """;
    }
}
