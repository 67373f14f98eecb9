using System.Numerics;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>
/// A smooth mesh over a pressed shape's particles (a piped swirl over its beads). On the shape's first frame, when
/// the press has coloured the particles after what it counted, each skin vertex takes the colour of the particle
/// nearest to it, so the counted materials show on the skin in their proportions; the particles themselves, still
/// there to be counted and pressed again, can be left undrawn under it. A piped skin can instead take the most
/// counted colour, softened towards white, and wear sprinkles coloured after the particles: then the proportions
/// show in the sprinkles.
/// </summary>
public sealed class ShapeSkin : Component
{
    [LevelData, LevelRequired] private MeshHolder skin = null!;
    [LevelData] private bool hideParticles = true;
    // Turns of the piping's groove from the skin's foot to its peak, and its depth as a share of the radius (0: none).
    [LevelData, LevelRange(0, 20)] private float twist = 0;
    [LevelData, LevelRange(0, 0.5)] private float groove = 0;
    // Above 0: the skin is all the most counted colour, this far towards white, and the sprinkles carry the rest.
    [LevelData, LevelRange(0, 1)] private float whiten = 0;
    [LevelData] private List<MeshRenderer> sprinkles = new();
    private bool piped;

    protected override void Start() => Paint();

    /// <summary>Colours the skin after the shape's particles as they are now.</summary>
    public void Paint()
    {
        Pipe();
        var particles = new List<(Vector3 At, ColorRgba Color)>();
        foreach (var particle in SceneObject.GetComponentsInChildren<MaterialParticle>())
        {
            var renderer = particle.GetComponent<MeshRenderer>();
            if (renderer?.DrawnMaterial is not { } material) continue;
            // In the skin's own space, where its vertices are.
            particles.Add((skin.Transform.InverseTransformPoint(particle.Transform.Position), material.Color));
            if (hideParticles) renderer.Enabled = false;
        }
        if (particles.Count == 0) return;
        var mesh = skin.Mesh;
        var vertices = mesh.Vertices;
        var colors = new ColorRgba[vertices.Length];
        if (whiten > 0)
        {
            Array.Fill(colors, ColorRgba.Lerp(MostCounted(particles), ColorRgba.White, whiten));
            Sprinkle(particles, vertices, mesh.HasNormals ? mesh.Normals : mesh.CalculateNormals());
        }
        else
            for (int v = 0; v < vertices.Length; v++) colors[v] = Nearest(particles, vertices[v]);
        mesh.Colors = colors;
    }

    private static ColorRgba Nearest(List<(Vector3 At, ColorRgba Color)> particles, Vector3 vertex)
    {
        float best = float.MaxValue;
        var color = particles[0].Color;
        foreach (var (at, c) in particles)
        {
            float d = Vector3.DistanceSquared(at, vertex);
            if (d < best)
            {
                best = d;
                color = c;
            }
        }
        return color;
    }

    private static ColorRgba MostCounted(List<(Vector3 At, ColorRgba Color)> particles)
    {
        var counts = new Dictionary<ColorRgba, int>();
        var most = particles[0].Color;
        foreach (var (_, c) in particles)
        {
            int n = counts.GetValueOrDefault(c) + 1;
            counts[c] = n;
            if (n > counts[most]) most = c;
        }
        return most;
    }

    // Once per skin: the rings of the lathe are wound into a groove that spirals up to the peak, as piped cream does.
    private void Pipe()
    {
        if (piped || twist <= 0 || groove <= 0) return;
        piped = true;
        var mesh = skin.Mesh;
        var vertices = mesh.Vertices;
        float top = 0;
        foreach (var v in vertices) top = MathF.Max(top, v.Y);
        if (top <= 0) return;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (v.X * v.X + v.Z * v.Z < 1e-10f) continue;
            float turn = twist * Math.Clamp(v.Y / top, 0, 1) + MathF.Atan2(v.Z, v.X) / MathF.Tau;
            float inGroove = 0.5f - 0.5f * MathF.Cos(MathF.Tau * turn);
            float k = 1 - groove * inGroove;
            vertices[i] = new Vector3(v.X * k, v.Y, v.Z * k);
        }
        mesh.Vertices = vertices;
        mesh.Normals = mesh.CalculateNormals();
        mesh.RecalculateBounds();
    }

    // Each sprinkle lies on the skin, along it, at vertices spread over the skin above its foot, and takes a particle's
    // colour: taken in turn through the particles, the colours come out in the counted proportions.
    private void Sprinkle(List<(Vector3 At, ColorRgba Color)> particles, Vector3[] vertices, Vector3[] normals)
    {
        if (sprinkles.Count == 0 || vertices.Length == 0) return;
        float top = 0;
        foreach (var v in vertices) top = MathF.Max(top, v.Y);
        int at = 0;
        for (int i = 0; i < sprinkles.Count; i++)
        {
            var sprinkle = sprinkles[i];
            if (!sprinkle.IsPresent()) continue;
            // A stride prime to the usual vertex counts spreads the picks round and up the skin.
            for (int tries = 0; tries < vertices.Length; tries++)
            {
                at = (at + 97) % vertices.Length;
                if (vertices[at].Y > 0.12f * top && normals[at].Y > 0.1f) break;
            }
            var n = normals[at].LengthSquared() > 1e-10f ? Vector3.Normalize(normals[at]) : Vector3.UnitY;
            float a = i * 2.4f;
            var across = Vector3.Cross(n, new Vector3(MathF.Cos(a), 0.2f, MathF.Sin(a)));
            var along = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.UnitX;
            var t = sprinkle.Transform;
            t.Position = skin.Transform.TransformPoint(vertices[at] + n * 0.015f);
            t.Rotation = skin.Transform.Rotation * Turning(Vector3.UnitY, along);
            sprinkle.Material.Color = particles[i * particles.Count / sprinkles.Count].Color;
        }
    }

    // The shortest turn that takes one unit direction onto another.
    private static Quaternion Turning(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1 + d));
    }
}
