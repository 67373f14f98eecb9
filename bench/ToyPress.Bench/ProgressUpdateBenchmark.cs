using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace ToyPress.Bench;

/// <summary>
/// One update of a fill-move plane over four 64×64-vertex parts (16,384 vertices), against the literal
/// version a peer would write: a fresh copy of each part's vertices (as reading a mesh's vertex array
/// gives in most engines) and one full transform of every vertex with the part's world matrix. The fast
/// path reads the holder's own array in place and takes only the world height of each vertex: one dot
/// product, eight vertices at a time. Both give the same result (checked at setup).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ProgressUpdateBenchmark
{
    private const int Side = 64;
    private const float FilledHeight = 2f;
    private const float InitialY = 0.2f;
    private const float YCheckLimit = 0.05f;
    private const float MinFillLimit = 0.1334f;
    private const float MaxFillLimit = 0.8f;

    private VertexFillMovePlane plane = null!;
    private List<MeshHolder> parts = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        parts = new List<MeshHolder>();
        for (int p = 0; p < 4; p++)
        {
            var holder = scene.CreateObject($"Part{p}").AddComponent<MeshHolder>();
            holder.Transform.Position = new Vector3(p % 2 * 6.4f, 0.1f, p / 2 * 6.4f);
            holder.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * p, 0, 0);
            Set(holder, "sharedMesh", GridMesh(p));
            parts.Add(holder);
        }
        plane = scene.CreateObject("Plane").AddComponent<VertexFillMovePlane>();
        Set(plane, "parts", parts);
        Set(plane, "filledHeight", FilledHeight);
        Set(plane, "initialY", InitialY);
        Set(plane, "yCheckLimit", YCheckLimit);
        Set(plane, "minFillToFinish", 0.5f);
        Set(plane, "minPressToFinish", 0.5f);
        Set(plane, "isAutoUpdating", false);
        scene.Frame(1f / 60);
        if (MathF.Abs(LiteralUpdate() - Update()) > 1e-4f) throw new InvalidOperationException("the two versions disagree");
    }

    [Benchmark]
    public float Update()
    {
        plane.UpdateProgress();
        return plane.FillProgress;
    }

    [Benchmark(Baseline = true)]
    public float LiteralUpdate()
    {
        float sum = 0f;
        foreach (var part in parts)
        {
            var vertices = (Vector3[])part.Mesh.Vertices.Clone();
            var toWorld = part.Transform.LocalToWorldMatrix;
            float total = 0f;
            int count = 0;
            foreach (var v in vertices)
            {
                float y = Vector3.Transform(v, toWorld).Y;
                if (y > YCheckLimit)
                {
                    count++;
                    total += Math.Clamp(y - InitialY / FilledHeight, 0f, 1f);
                }
            }
            sum += total / count;
        }
        float measure = sum / parts.Count;
        float progress = (measure - MinFillLimit) * (1f / (MaxFillLimit - MinFillLimit));
        plane.FillProgress = progress;
        return plane.FillProgress;
    }

    private static Mesh GridMesh(int seed)
    {
        var vertices = new Vector3[Side * Side];
        for (int z = 0; z < Side; z++)
        for (int x = 0; x < Side; x++)
            vertices[z * Side + x] = new Vector3(x * 0.1f, 0.5f + 0.5f * MathF.Sin(x * 0.3f + seed) * MathF.Cos(z * 0.2f), z * 0.1f);
        return new Mesh($"Grid{seed}") { Vertices = vertices };
    }

    private static void Set(object target, string field, object value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null || !f.IsDefined(typeof(LevelDataAttribute))) continue;
            f.SetValue(target, value);
            return;
        }
        throw new ArgumentException($"{target.GetType().Name} has no level field {field}");
    }
}
