using System.Numerics;
using Sandbox;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Tests;

/// <summary>The showcase level, run headless as the program runs it.</summary>
public sealed class SandboxLevelTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("toypress-sandbox-").FullName;

    public void Dispose()
    {
        Layers.Reset();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void PiecesRainIntoTheMoldAndTheGridWaves()
    {
        // The sandbox is not in the build order; it loads by file, as with --level-file.
        string file = Path.Combine(LevelCatalog.FindFolder()!, "00-sandbox.json");
        var plan = new RunPlan(Seed: 1, Level: null, LevelFile: file, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        session.Frame(1f / 60);
        var wave = session.Scene.FindObjectOfType<SandboxWave>()!;
        var holder = wave.GetComponent<MeshHolder>()!;
        var before = (Vector3[])holder.DrawnMesh!.Vertices.Clone();
        int version = holder.DrawnMesh.Version;

        for (int i = 0; i < 240; i++) session.Frame(1f / 60);

        var rain = session.Scene.FindObjectOfType<SandboxRain>()!;
        Assert.Equal(rain.count, rain.Spawned);
        var pieces = session.Scene.FindObjectsOfType<Rigidbody>();
        Assert.Equal(rain.count, pieces.Count);
        // Nearly all came to rest inside the mold (radius 2.4, floor at 0.2): none fell through the table.
        var mold = session.Scene.Find("Mold")!.Transform.Position;
        int inside = pieces.Count(p =>
        {
            var d = p.Transform.Position - mold;
            return new Vector2(d.X, d.Z).Length() < 2.3f && p.Transform.Position.Y > 0.15f && p.Transform.Position.Y < 2f;
        });
        Assert.True(inside >= rain.count * 0.95, $"{inside} of {rain.count} pieces in the mold");
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.1f, $"{p.SceneObject.Name} at {p.Transform.Position}"));
        // Four materials, shared: the pieces draw as four instanced groups.
        Assert.Equal(4, pieces.Select(p => p.GetComponent<MeshRenderer>()!.SharedMaterial).Distinct().Count());

        var mesh = holder.DrawnMesh;
        Assert.True(holder.HasOwnMesh);
        Assert.True(mesh.Version > version);
        Assert.Contains(Enumerable.Range(0, before.Length), i => MathF.Abs(mesh.Vertices[i].Y - before[i].Y) > 0.05f);
        Assert.All(holder.SharedMesh!.Vertices, v => Assert.Equal(0f, v.Y));
    }
}
