/*
 * Times four pieces of mesh and particle work on inputs that Setup prepares once, so building them
 * is not measured. The grid and particle cases carry their state from one call to the next, while
 * the combine and the star prism start from the same inputs every time. Each benchmark returns a
 * number read from its result, which keeps the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Bench;

/// <summary>Per-frame mesh work of the final press and the combine at level start, and a particle frame.</summary>
[MemoryDiagnoser]
public class MeshBenchmarks
{
    private Mesh plane = null!;
    private Vector3[] positions = null!;
    private ColorRgba[] colors = null!;
    private CombineInstance[] pieces = null!;
    private ParticleEffect effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        plane = Primitives.Grid(5, 5, 63, 63, ColorRgba.White);
        positions = (Vector3[])plane.Vertices.Clone();
        colors = (ColorRgba[])plane.Colors.Clone();
        var box = Primitives.Box(0.3f);
        pieces = new CombineInstance[60];
        // Integer division makes rows of eight: piece 59 lands at x = 3, z = 7. The rotation
        // stands first in the product, so each box turns about its own origin before it moves.
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = new CombineInstance(box, Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(i % 8, 0, i / 8));

        var scene = new Scene();
        var o = scene.CreateObject("fx");
        effect = o.AddComponent<ParticleEffect>();
        effect.looping = true;
        effect.rate = 0;
        effect.burstCount = 1000;
        // At 1/60 s per call this is 60 million calls, so a burst does not die out between
        // measurements.
        effect.lifetime = 1e6f;
        effect.gravity = 1;
        effect.Play();
    }

    /// <summary>A 64×64 plane written whole, bounds recomputed, colours written: one animation frame.</summary>
    [Benchmark]
    public int WriteGridFrame()
    {
        // The nudge adds up over the calls; the height is not reset.
        positions[100].Y += 0.001f;
        plane.Vertices = positions;
        plane.RecalculateBounds();
        plane.Colors = colors;
        return plane.Version;
    }

    [Benchmark]
    public int CombineSixtyBoxes() => MeshCombiner.Combine(pieces, mergeSubMeshes: true, useMatrices: true).VertexCount;

    [Benchmark]
    public int BuildStarPrism() => Primitives.Prism(Primitives.StarOutline(5, 2, 0.8f), 0.5f).TriangleCount;

    [Benchmark]
    public int SimulateThousandParticles()
    {
        effect.Simulate(1f / 60);
        return effect.ParticleCount;
    }
}
