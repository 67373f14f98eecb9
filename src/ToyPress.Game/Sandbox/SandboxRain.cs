using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace Sandbox;

/// <summary>
/// Drops copies of a template from a box above the object, a few per frame so they do not start
/// inside each other, cycling through the given materials (the sandbox level's falling pieces).
/// </summary>
public sealed class SandboxRain : Component
{
    [LevelData] public Template? piece;
    [LevelData] public List<Material> materials = new();
    [LevelData, LevelRange(0, 10_000)] public int count = 300;
    [LevelData, LevelRange(1, 1_000)] public int perFrame = 6;
    /// <summary>Size of the box the pieces appear in, centred on this object.</summary>
    [LevelData] public Vector3 area = new(3f, 0.3f, 3f);

    private int spawned;

    public int Spawned => spawned;

    protected override void Update()
    {
        if (piece is null) return;
        int n = Math.Min(Math.Max(perFrame, 1), count - spawned);
        var origin = Transform.Position;
        for (int i = 0; i < n; i++, spawned++)
        {
            var offset = new Vector3(GameRandom.Range(-0.5f, 0.5f) * area.X, GameRandom.Range(-0.5f, 0.5f) * area.Y,
                GameRandom.Range(-0.5f, 0.5f) * area.Z);
            var rotation = Euler.ToQuaternion(new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), 0));
            var copy = piece.Spawn(Scene, origin + offset, rotation);
            if (materials.Count > 0 && copy.GetComponent<MeshRenderer>() is { } renderer)
                renderer.SharedMaterial = materials[spawned % materials.Count];
        }
    }
}
