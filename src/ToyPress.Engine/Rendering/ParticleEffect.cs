using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// A burst or a stream of small particles, simulated here on the CPU so the host only draws
/// positions, sizes and colours. One cycle lasts <see cref="Duration"/> seconds: it starts with
/// <c>burstCount</c> particles at once and emits <c>rate</c> per second while it lasts; a looping
/// effect starts the next cycle at once. Particles leave from the transform's position, along its up
/// axis within a cone, and live in world space (moving the effect does not drag them along).
/// </summary>
public sealed class ParticleEffect : Component
{
    public const float GravityAcceleration = 9.81f;

    /// <summary>The most particles one effect holds alive, emits per second or bursts at once.</summary>
    public const int MaxParticles = 10_000;

    /// <summary>Particle room of all effects of a scene together, so many effects cannot take all memory.</summary>
    public const int MaxParticlesPerScene = 200_000;

    /// <summary>Seconds per cycle.</summary>
    [LevelData, LevelRange(0, LevelRangeAttribute.Hour)] public float duration = 1f;
    [LevelData] public bool looping;
    /// <summary>Starts playing whenever the component becomes enabled on an active object.</summary>
    [LevelData] public bool playOnAwake = true;
    /// <summary>Particles per second during a cycle.</summary>
    [LevelData, LevelRange(0, MaxParticles)] public float rate = 10f;
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    [LevelData, LevelRange(0, MaxParticles)] public int burstCount;
    [LevelData, LevelRange(0, LevelRangeAttribute.Hour)] public float lifetime = 1f;
    [LevelData] public float startSpeed = 2f;
    /// <summary>Each particle's speed varies by up to this share of startSpeed either way.</summary>
    [LevelData] public float speedVariation = 0.3f;
    /// <summary>Diameter at birth, world units.</summary>
    [LevelData] public float startSize = 0.1f;
    /// <summary>Size at death as a share of the start size (0 shrinks to nothing).</summary>
    [LevelData] public float endSizeFactor = 1f;
    [LevelData] public ColorRgba startColor = ColorRgba.White;
    [LevelData] public ColorRgba endColor = ColorRgba.White;
    /// <summary>Multiplier of the world's gravity (9.81 down); 0 floats, 1 falls.</summary>
    [LevelData] public float gravity;
    /// <summary>Half-angle in degrees of the emission cone around the up axis (90 = hemisphere, 180 = all around).</summary>
    [LevelData, LevelRange(0, 180)] public float coneAngle = 25f;
    /// <summary>Particles appear within this distance of the effect's position.</summary>
    [LevelData, LevelRange(0, LevelRangeAttribute.World)] public float radius;
    /// <summary>Particles appear on the circle of <see cref="radius"/> round the up axis, each flying outwards from
    /// its place on it (a splash round the edge of a press), instead of anywhere within the radius.</summary>
    [LevelData] public bool ring;
    [LevelData, LevelRange(0, MaxParticles)] public int maxParticles = 1000;
    /// <summary>The shape the host draws per particle; none = its default small ball.</summary>
    [LevelData] public Mesh? mesh;
    /// <summary>The host joins the particles, in the order they came out, into one continuous stream (a pour).</summary>
    [LevelData] public bool stream;

    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;

    /// <summary>Seconds per cycle; may be changed while stopped or playing (the running cycle uses the new value).</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the cycle emits.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Starts a new cycle from its beginning (also when already playing); live particles stay.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, up to <c>maxParticles</c> alive.</summary>
    public void Emit(int number)
    {
        int room = Math.Max(0, maxParticles) - count;
        number = Math.Min(number, room);
        if (number <= 0) return;
        if (particles.Length < count + number)
        {
            Reserve(Math.Max(count + number, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(1, maxParticles))));
            number = Math.Min(number, particles.Length - count);
            if (number <= 0) return;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < number; i++) particles[count++] = Spawn(origin, rotation);
    }

    // Made with the level also for an effect that shows only later (a press stage's splash).
    protected internal override void Prepare() => MakeRoom();

    protected internal override void Awake() => MakeRoom();

    private void MakeRoom()
    {
        // Room for what can live at once, made while the level is built: growing it at the first
        // bursts would leave garbage in the middle of play.
        float cycle = MathF.Max(duration, 1e-4f);
        float alive = MathF.Max(lifetime, 1e-4f);
        double bursts = Math.Max(0, burstCount) * (looping ? Math.Ceiling(alive / cycle) + 1 : 1);
        double streamed = Math.Ceiling(Math.Max(rate, 0) * alive) + 1;
        Reserve((int)Math.Min(Math.Max(0, maxParticles), bursts + streamed));
    }

    // Grows the particle array to `wanted`, within the scene's room left plus what this effect holds already.
    private void Reserve(int wanted)
    {
        var scene = Scene;
        int allowed = Math.Min(wanted, MaxParticlesPerScene - scene.ParticleRoom + particles.Length);
        if (allowed <= particles.Length) return;
        scene.ParticleRoom += allowed - particles.Length;
        Array.Resize(ref particles, allowed);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Core.Time.DeltaTime);

    // Also for an effect that never woke: its room was made with the level.
    internal override void Release()
    {
        Scene.ParticleRoom -= particles.Length;
        particles = [];
        count = 0;
    }

    /// <summary>Advances the effect by dt seconds (the frame loop calls it from Update).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) return;
        if (emitting) Advance(dt);
        Age(dt);
        if (IsPlaying && !emitting && count == 0) IsPlaying = false;
    }

    private void Advance(float dt)
    {
        float cycle = MathF.Max(duration, 1e-4f);
        float remaining = dt;
        // Split the step at cycle ends so a looping effect bursts exactly once per cycle.
        while (remaining > 0 && emitting)
        {
            float step = MathF.Min(remaining, cycle - cycleTime);
            emitDebt += MathF.Max(rate, 0) * step;
            int whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
            cycleTime += step;
            remaining -= step;
            if (cycleTime >= cycle - 1e-6f)
            {
                if (looping)
                {
                    cycleTime = 0;
                    Emit(burstCount);
                }
                else
                {
                    cycleTime = cycle;
                    emitting = false;
                }
            }
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0, -GravityAcceleration * gravity * dt, 0);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = startSize * (1 + (endSizeFactor - 1) * t);
            p.Color = ColorRgba.LerpUnclamped(startColor, endColor, t);
            particles[kept++] = p;
        }
        count = kept;
    }

    private Particle Spawn(Vector3 origin, Quaternion rotation)
    {
        float half = Math.Clamp(coneAngle, 0, 180) * Euler.Deg2Rad;
        float cos = GameRandom.Range(MathF.Cos(half), 1f);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = GameRandom.Range(0f, MathF.Tau);
        var dir = Vector3.Transform(new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi)), rotation);
        float speed = startSpeed * (1 + GameRandom.Range(-speedVariation, speedVariation));
        var offset = ring ? Vector3.Transform(new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)) * radius, rotation)
            : radius > 0 ? RandomInBall() * radius : Vector3.Zero;
        return new Particle
        {
            Position = origin + offset,
            Velocity = dir * speed,
            Age = 0,
            Lifetime = MathF.Max(lifetime, 1e-4f),
            Size = startSize,
            Color = startColor,
            Seed = GameRandom.Value,
        };
    }

    private static Vector3 RandomInBall()
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }
}
