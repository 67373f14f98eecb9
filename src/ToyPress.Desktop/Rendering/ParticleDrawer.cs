using System.Numerics;
using Raylib_cs;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using Mesh = ToyPress.Engine.Meshes.Mesh;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Draws the particles of every playing effect in one instanced call per effect: small discs facing
/// the camera by default, or the effect's own mesh (lit, spun by each particle's seed).
/// </summary>
public sealed class ParticleDrawer
{
    private readonly MeshDraw draw;
    private readonly LitShader shader;
    private readonly Mesh disc = MakeDisc(8);
    private readonly Mesh tube = Primitives.Cylinder(0.5f, 1f, 10);
    private readonly List<(Matrix4x4 World, Vector3 Tint)> links = new();
    private readonly List<(Matrix4x4 World, Vector3 Tint)> instances = new();
    private readonly List<(Matrix4x4 World, Vector3 Tint)> rest = new();
    private readonly GrainDrawer? grains;

    public ParticleDrawer(MeshDraw draw, LitShader instancedShader, GrainDrawer? grains = null)
    {
        this.draw = draw;
        shader = instancedShader;
        this.grains = grains;
    }

    public void Draw(Scene scene, Camera camera, MeshCache meshes)
    {
        var facing = camera.Transform.Rotation;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleEffect effect || !effect.IsActiveAndEnabled || effect.ParticleCount == 0) continue;
            var own = effect.Mesh;
            var gpu = meshes.Get(own is { TriangleCount: > 0 } ? own : disc);
            if (gpu is null) continue;
            bool billboard = own is not { TriangleCount: > 0 };
            instances.Clear();
            float thin = effect.stream ? StreamThinning(effect) : 1f;
            if (effect.stream) DrawLinks(effect, thin, meshes);
            var all = effect.Particles;
            for (int k = 0; k < all.Length; k++)
            {
                ref readonly var p = ref all[k];
                if (p.Size <= 0) continue;
                // A stream's rope is its body; of its drops only the lowest shows, where the rope meets the surface.
                if (effect.stream && k > 0) continue;
                var rotation = billboard
                    ? facing
                    : Quaternion.CreateFromYawPitchRoll(p.Seed * 6.283f + p.Age * 2f, p.Seed * 12.566f, 0);
                var world = Matrix4x4.CreateScale(p.Size * thin) * Matrix4x4.CreateFromQuaternion(rotation)
                            * Matrix4x4.CreateTranslation(p.Position);
                instances.Add((world, new Vector3(p.Color.R, p.Color.G, p.Color.B)));
            }
            // A round mesh (drops, beads) looks the same however it spins: two triangles a particle do.
            if (!billboard && grains is not null)
            {
                rest.Clear();
                if (grains.TryDraw(own!, lit: true, instances, rest))
                {
                    if (rest.Count == 0) continue;
                    instances.Clear();
                    instances.AddRange(rest);
                }
            }
            shader.SetSurface(isLit: !billboard, vertexColors: false, texture: null, Vector2.Zero,
                new Color(255, 255, 255, 255));
            draw.DrawInstanced(gpu, shader, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instances));
        }
    }

    // Once the pour stops, the stream's top end falls away from the spout and the whole stream thins as it goes.
    private static float StreamThinning(ParticleEffect effect)
    {
        if (effect.IsEmitting || effect.ParticleCount == 0) return 1f;
        var youngest = effect.Particles[^1];
        return Math.Clamp(1f - youngest.Age / MathF.Max(youngest.Lifetime, 1e-4f), 0.25f, 1f);
    }

    private const int StreamSegments = 16;

    // The stream follows the path of a drop thrown straight out of the spout, from the youngest drop's age to the
    // oldest's: one smooth rope that tapers as its drops shrink, instead of a column of separate drops. When the pour
    // stops, its top falls away from the spout as the youngest drop ages.
    private void DrawLinks(ParticleEffect effect, float thin, MeshCache meshes)
    {
        var gpu = meshes.Get(tube);
        if (gpu is null) return;
        links.Clear();
        var all = effect.Particles;
        float lifetime = MathF.Max(all[0].Lifetime, 1e-4f);
        float from = effect.IsEmitting ? 0f : all[^1].Age, to = all[0].Age;
        if (to - from < 1e-4f) return;
        var origin = effect.Transform.Position;
        var velocity = effect.Transform.Up * effect.startSpeed;
        var fall = new Vector3(0, -ParticleEffect.GravityAcceleration * effect.gravity, 0);
        var previous = PathAt(origin, velocity, fall, from);
        for (int i = 1; i <= StreamSegments; i++)
        {
            float t0 = from + (to - from) * (i - 1) / StreamSegments, t1 = from + (to - from) * i / StreamSegments;
            var next = PathAt(origin, velocity, fall, t1);
            var along = next - previous;
            float length = along.Length();
            if (length > 1e-5f)
            {
                float age = (t0 + t1) * 0.5f / lifetime;
                float width = effect.startSize * (1 + (effect.endSizeFactor - 1) * age) * thin;
                var colour = ColorRgba.LerpUnclamped(effect.startColor, effect.endColor, age);
                // A little longer than the gap, so the joints overlap and no seam shows at a bend.
                var world = Matrix4x4.CreateScale(width, length + width * 0.25f, width)
                            * Matrix4x4.CreateFromQuaternion(FromUp(along / length))
                            * Matrix4x4.CreateTranslation((previous + next) * 0.5f);
                links.Add((world, new Vector3(colour.R, colour.G, colour.B)));
            }
            previous = next;
        }
        if (links.Count == 0) return;
        shader.SetSurface(isLit: true, vertexColors: false, texture: null, Vector2.Zero, new Color(255, 255, 255, 255));
        draw.DrawInstanced(gpu, shader, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(links));
    }

    private static Vector3 PathAt(Vector3 origin, Vector3 velocity, Vector3 fall, float t) => origin + velocity * t + fall * (0.5f * t * t);

    // The turn that takes +Y onto the given unit axis.
    private static Quaternion FromUp(Vector3 axis)
    {
        float d = axis.Y;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = new Vector3(axis.Z, 0, -axis.X); // UnitY × axis
        return Quaternion.Normalize(new Quaternion(cross, 1f + d));
    }

    /// <summary>A flat disc of unit diameter in the XY plane, its front towards −Z (towards a camera it is turned to face).</summary>
    private static Mesh MakeDisc(int sides)
    {
        var vertices = new Vector3[sides + 1];
        var triangles = new int[sides * 3];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0);
        }
        for (int i = 0; i < sides; i++)
        {
            // Seen from −Z (+X right, +Y up) angles grow counter-clockwise: centre, i+1, i runs clockwise.
            triangles[3 * i] = 0;
            triangles[3 * i + 1] = (i + 1) % sides + 1;
            triangles[3 * i + 2] = i + 1;
        }
        var mesh = new Mesh("particle disc") { Vertices = vertices, Triangles = triangles };
        return mesh;
    }
}
