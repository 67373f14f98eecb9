using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space; the host draws it as it is.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    public ColorRgba Color;
    /// <summary>A fixed random 0..1 per particle, for a host that varies the look (spin, tint).</summary>
    public float Seed;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
