using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace Sandbox;

/// <summary>
/// Rolls gentle waves through the object's own mesh every frame (the sandbox level's moving grid),
/// tinting crests lighter and troughs darker when the mesh has vertex colours.
/// </summary>
public sealed class SandboxWave : Component
{
    [LevelData] public float amplitude = 0.15f;
    [LevelData] public float wavelength = 2f;
    /// <summary>Wave crests per second passing a point.</summary>
    [LevelData] public float speed = 0.5f;

    private Vector3[] rest = [];
    private ColorRgba[] restColors = [];
    private MeshHolder? holder;

    protected override void Start()
    {
        holder = GetComponent<MeshHolder>();
        if (holder is null) return;
        var mesh = holder.Mesh;
        rest = (Vector3[])mesh.Vertices.Clone();
        restColors = (ColorRgba[])mesh.Colors.Clone();
    }

    protected override void Update()
    {
        if (holder is null || rest.Length == 0) return;
        var mesh = holder.Mesh;
        var vertices = mesh.Vertices;
        if (vertices.Length != rest.Length) return;
        var colors = mesh.Colors;
        bool tint = colors.Length == rest.Length && restColors.Length == rest.Length;
        float k = MathF.Tau / MathF.Max(wavelength, 1e-3f);
        float phase = MathF.Tau * speed * Time.TimeSinceStart;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            float wave = MathF.Sin(k * p.X + phase) * MathF.Cos(k * 0.7f * p.Z - phase * 0.6f);
            vertices[i] = new Vector3(p.X, p.Y + amplitude * wave, p.Z);
            if (tint) colors[i] = ColorRgba.Lerp(restColors[i] * 0.75f, ColorRgba.White, 0.25f + 0.25f * wave) with { A = restColors[i].A };
        }
        mesh.MarkChanged();
    }
}
