using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace Mechanics.Pressing;

/// <summary>
/// A pressed piece made of small particles already in place. It colours its particles after the
/// materials a press counted, in about the same proportions, and can free a group of them for a moment.
/// </summary>
public sealed class PressShape : Component
{
    [LevelData] private List<MaterialParticle> materialParticles = new();
    [LevelData] private List<MaterialParticle> nonKinematic = new();
    [LevelData] private float sSet = 1;
    [LevelData, LevelRange(-100, 100)] private float vSet = 0.85f;
    [LevelData] private Light? lightPrefab = null;
    [LevelData, LevelRange(0, 3600)] private float timeToUnfreeze = 0.5f;
    [LevelData, LevelRange(0, 3600)] private float timeToFreeze = 1;
    private Light? spawnedLight;
    // Made with the shape: freeing its group and fixing it again start no new routine bodies.
    private readonly FreeSteps unfreeze, freeze;

    public PressShape()
    {
        unfreeze = new FreeSteps(this, free: true);
        freeze = new FreeSteps(this, free: false);
    }

    /// <summary>The list itself: after colouring, the particles that were not picked one by one.</summary>
    public List<MaterialParticle> MaterialParticles => materialParticles;

    public Light? LightPrefab => lightPrefab;

    public Light? SpawnedLight
    {
        get => spawnedLight;
        set => spawnedLight = value;
    }

    /// <summary>Unused by any rule; kept as level data so shapes can carry it.</summary>
    public float SSet => sSet;

    protected override void Start() => FillMatParticles();

    private void FillMatParticles()
    {
        materialParticles.Clear();
        GetComponentsInChildren(materialParticles);
    }

    public void InitMaterials(List<MaterialCountData> materialCountDatas)
    {
        ArgumentNullException.ThrowIfNull(materialCountDatas);
        if (materialParticles.Count == 0) FillMatParticles();
        if (materialCountDatas.Count == 0) return;

        long sum = 0;
        foreach (var d in materialCountDatas) sum += d.particlesCount;
        int n = materialParticles.Count;
        if (sum > n)
        {
            // The truncated quotient, on purpose: the scaled counts can still add up to more than n.
            float ratio = n == 0 ? float.PositiveInfinity : (float)(sum / n);
            foreach (var d in materialCountDatas)
                d.particlesCount = Math.Clamp((int)(d.particlesCount / ratio), 0, n);
        }

        var fallback = MainColor(materialCountDatas[0]);
        DebugLog.Write("1");
        for (int i = 0; i < materialCountDatas.Count; i++)
        {
            var data = materialCountDatas[i];
            for (int k = 0; k < data.particlesCount; k++)
            {
                if (materialParticles.Count == 0) continue;
                int picked = GameRandom.Range(0, materialParticles.Count);
                ColorHsv.RgbToHsv(MainColor(data), out float h, out float s, out _);
                var color = ColorHsv.HsvToRgb(h, s, vSet);
                color = new ColorRgba(color.R, color.G, color.B, 1);
                fallback = color;
                SetColor(materialParticles[picked], color);
                DebugLog.Write("Material SET  - Data " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                materialParticles.RemoveAt(picked);
            }
        }
        DebugLog.Write("2");
        foreach (var p in materialParticles) SetColor(p, fallback);
        DebugLog.Write("3");
    }

    /// <summary>Fixes the particles not coloured one by one, and frees the nonKinematic group a moment later.</summary>
    public void InitState()
    {
        foreach (var p in materialParticles)
            if (p.IsPresent() && p.ParticleRigidBody.IsPresent()) p.ParticleRigidBody.IsKinematic = true;
        (unfreeze.CanStart ? unfreeze : new FreeSteps(this, free: true)).Start();
    }

    // Waits, then frees the nonKinematic group (and fixes it again a moment later) or fixes it.
    private sealed class FreeSteps(PressShape shape, bool free) : RoutineSteps(shape)
    {
        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(free ? shape.timeToUnfreeze : shape.timeToFreeze);
            SetKinematic(shape.nonKinematic, !free);
            if (free) (shape.freeze.CanStart ? shape.freeze : new FreeSteps(shape, free: false)).Start();
            return End;
        }
    }

    private static void SetKinematic(List<MaterialParticle> particles, bool kinematic)
    {
        foreach (var p in particles)
            if (p.IsPresent() && p.ParticleRigidBody.IsPresent()) p.ParticleRigidBody.IsKinematic = kinematic;
    }

    private static ColorRgba MainColor(MaterialCountData data) => data.material?.GetColor(Material.MainColorProperty) ?? ColorRgba.White;

    // The particle's own material copy: the shared material stays as the template made it.
    private static void SetColor(MaterialParticle particle, ColorRgba color)
        => particle.GetComponent<MeshRenderer>()?.Material.SetColor(Material.MainColorProperty, color);
}
