using System.Globalization;
using System.Numerics;
using System.Text;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.DataWorker;

/// <summary>
/// The game's physics situation, small: settled (kinematic) grains in a box mold and a burst of dynamic
/// ones falling onto them, some made kinematic once they have landed, as the game settles them. More
/// grains fall than the one-thread limit, so the step starts on the worker threads and ends on one.
/// </summary>
public static class GrainPile
{
    private const float Radius = 0.12f;

    /// <summary>Every grain's final pose, each float as its exact bits, one grain a line.</summary>
    public static string Simulate(int seed, int frames)
    {
        Layers.Reset();
        var scene = new Scene();
        Box(scene, new Vector3(0, -0.25f, 0), new Vector3(3.4f, 0.5f, 3.4f));
        Box(scene, new Vector3(-1.6f, 1f, 0), new Vector3(0.2f, 2.5f, 3.4f));
        Box(scene, new Vector3(1.6f, 1f, 0), new Vector3(0.2f, 2.5f, 3.4f));
        Box(scene, new Vector3(0, 1f, -1.6f), new Vector3(3.4f, 2.5f, 0.2f));
        Box(scene, new Vector3(0, 1f, 1.6f), new Vector3(3.4f, 2.5f, 0.2f));
        var grains = new List<Rigidbody>();
        float step = Radius * 2;
        int perRow = (int)(3f / step);
        for (int i = 0; i < 2 * perRow * perRow; i++)
        {
            int layer = i / (perRow * perRow);
            float shift = layer % 2 == 0 ? 0 : Radius;
            var p = new Vector3(-1.5f + Radius + i % perRow * step + shift, Radius + layer * step * 0.82f, -1.5f + Radius + i / perRow % perRow * step + shift);
            grains.Add(Grain(scene, p, kinematic: true));
        }
        var random = new Random(seed);
        var falling = new List<Rigidbody>();
        while (falling.Count < 160)
        {
            var p = new Vector3(random.NextSingle() * 2.2f - 1.1f, 0.7f + random.NextSingle() * 1.4f, random.NextSingle() * 2.2f - 1.1f);
            bool free = true;
            foreach (var g in falling)
                if (Vector3.DistanceSquared(p, g.Transform.Position) < 4.4f * Radius * Radius) { free = false; break; }
            if (free) falling.Add(Grain(scene, p, kinematic: false));
        }
        grains.AddRange(falling);
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == frames / 2)
                for (int k = 0; k < falling.Count; k += 3) falling[k].IsKinematic = true;
            scene.Frame(Time.FixedDeltaTime);
        }
        var text = new StringBuilder();
        foreach (var g in grains)
        {
            var t = g.Transform;
            Bits(text, t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W);
        }
        return text.ToString();
    }

    private static void Bits(StringBuilder text, params ReadOnlySpan<float> values)
    {
        foreach (float v in values) text.Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        text.Append('\n');
    }

    private static void Box(Scene scene, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject("MoldPart");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static Rigidbody Grain(Scene scene, Vector3 position, bool kinematic)
    {
        var o = scene.CreateObject("Grain");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = Radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }
}
