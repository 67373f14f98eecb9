using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>The game's physics situations, built as real scenes of scene objects and components.</summary>
public static class PhysicsScenes
{
    public const float ParticleRadius = 0.12f;

    /// <summary>
    /// A 5-unit mold of box walls holding <paramref name="settled"/> kinematic particles packed in
    /// layers, and <paramref name="falling"/> dynamic ones dropped as a burst just above them.
    /// </summary>
    public static (Scene Scene, PhysicsWorld World) MoldWithSettledParticles(PhysicsSettings settings, int settled, int falling, int seed = 1)
    {
        var scene = new Scene();
        var world = new PhysicsWorld(scene, settings);
        scene.Physics = world;
        Box(scene, new Vector3(0, -0.25f, 0), new Vector3(5.4f, 0.5f, 5.4f));
        Box(scene, new Vector3(-2.6f, 1f, 0), new Vector3(0.2f, 2.5f, 5.4f));
        Box(scene, new Vector3(2.6f, 1f, 0), new Vector3(0.2f, 2.5f, 5.4f));
        Box(scene, new Vector3(0, 1f, -2.6f), new Vector3(5.4f, 2.5f, 0.2f));
        Box(scene, new Vector3(0, 1f, 2.6f), new Vector3(5.4f, 2.5f, 0.2f));
        float step = ParticleRadius * 2;
        int perRow = (int)(5f / step);
        float top = 0;
        for (int i = 0; i < settled; i++)
        {
            int layer = i / (perRow * perRow);
            int x = i % perRow, z = i / perRow % perRow;
            // Alternate layers sit in the hollows of the one below, as settled grains do.
            float shift = layer % 2 == 0 ? 0 : ParticleRadius;
            var p = new Vector3(-2.5f + ParticleRadius + x * step + shift, ParticleRadius + layer * step * 0.82f, -2.5f + ParticleRadius + z * step + shift);
            p.X = MathF.Min(p.X, 2.5f - ParticleRadius);
            p.Z = MathF.Min(p.Z, 2.5f - ParticleRadius);
            Particle(scene, p, kinematic: true);
            top = MathF.Max(top, p.Y);
        }
        // A burst scattered around a drop point, no two grains overlapping.
        var random = new Random(seed);
        var placed = new List<Vector3>();
        while (placed.Count < falling)
        {
            var p = new Vector3(random.NextSingle() * 2.4f - 1.2f, top + 0.4f + random.NextSingle() * 1.2f, random.NextSingle() * 2.4f - 1.2f);
            bool free = true;
            foreach (var q in placed)
                if (Vector3.DistanceSquared(p, q) < 4.4f * ParticleRadius * ParticleRadius) { free = false; break; }
            if (!free) continue;
            placed.Add(p);
            Particle(scene, p, kinematic: false);
        }
        return (scene, world);
    }

    /// <summary>A wide bowl mold (a triangle mesh) with <paramref name="count"/> dynamic particles dropped into it from a loose grid.</summary>
    public static (Scene Scene, PhysicsWorld World) Bowl(PhysicsSettings settings, int count)
    {
        var scene = new Scene();
        var world = new PhysicsWorld(scene, settings);
        scene.Physics = world;
        var mold = scene.CreateObject("Bowl");
        mold.AddComponent<MeshCollider>().SharedMesh = Primitives.Bowl(radius: 4f, depth: 3f, wallThickness: 0.3f, segments: 48);
        float spacing = ParticleRadius * 2.6f;
        float floor = -1.5f + 0.3f + ParticleRadius + 0.02f;
        int placed = 0;
        for (int layer = 0; placed < count; layer++)
        {
            for (float x = -3.4f; x <= 3.4f && placed < count; x += spacing)
                for (float z = -3.4f; z <= 3.4f && placed < count; z += spacing)
                {
                    if (x * x + z * z > 3.3f * 3.3f) continue;
                    Particle(scene, new Vector3(x + layer % 3 * 0.03f, floor + layer * spacing, z), kinematic: false);
                    placed++;
                }
        }
        return (scene, world);
    }

    private static void Box(Scene scene, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject("MoldPart");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static void Particle(Scene scene, Vector3 position, bool kinematic)
    {
        var o = scene.CreateObject("Particle");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = ParticleRadius;
        o.AddComponent<Rigidbody>().IsKinematic = kinematic;
    }
}
