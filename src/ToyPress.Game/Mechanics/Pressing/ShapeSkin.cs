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
/// there to be counted and pressed again, can be left undrawn under it.
/// </summary>
public sealed class ShapeSkin : Component
{
    [LevelData, LevelRequired] private MeshHolder skin = null!;
    [LevelData] private bool hideParticles = true;

    protected override void Start() => Paint();

    /// <summary>Colours the skin after the shape's particles as they are now.</summary>
    public void Paint()
    {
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
        for (int v = 0; v < vertices.Length; v++)
        {
            float best = float.MaxValue;
            var color = particles[0].Color;
            foreach (var (at, c) in particles)
            {
                float d = Vector3.DistanceSquared(at, vertices[v]);
                if (d < best)
                {
                    best = d;
                    color = c;
                }
            }
            colors[v] = color;
        }
        mesh.Colors = colors;
    }
}
