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
            foreach (ref readonly var p in effect.Particles)
            {
                if (p.Size <= 0) continue;
                var rotation = billboard
                    ? facing
                    : Quaternion.CreateFromYawPitchRoll(p.Seed * 6.283f + p.Age * 2f, p.Seed * 12.566f, 0);
                var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(rotation)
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
