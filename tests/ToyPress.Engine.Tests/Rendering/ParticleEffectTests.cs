/*
 * Drives ParticleEffect inside a live Scene, stepped by hand at 60 frames a second. Effects are
 * built through Effect, which sets the fields while the object is inactive; time then moves
 * through Run, while Play, Stop and Emit are called directly where a test needs them. Results are
 * read from the counts, flags and particle values the effect exposes. xUnit creates a new instance
 * of the class for each test, so the scene and its particle room start fresh.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private const float Dt = 1f / 60;
    private readonly Scene scene = new();

    /// <summary>
    /// The object is inactive while setup runs, so that activation finds the chosen fields already
    /// in place. With playOnAwake left alone, activation starts the effect at once: the looping
    /// test counts its first burst straight after this returns, before a frame has run.
    /// </summary>
    private ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var o = scene.CreateObject("fx");
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        setup(fx);
        o.SetActive(true);
        return fx;
    }

    private void Run(float seconds)
    {
        // Rounding, not truncation, because the float quotient can land just under a whole number:
        // 0.35 s must give 21 frames, not 20.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    [Fact]
    public void A_burst_plays_for_its_duration_then_stops_when_its_particles_are_gone()
    {
        var fx = Effect(f =>
        {
            f.playOnAwake = false;
            f.duration = 0.5f;
            f.burstCount = 10;
            f.rate = 0;
            f.lifetime = 0.3f;
        });
        // With playOnAwake off, a frame must leave the effect idle and empty.
        scene.Frame(Dt);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(10, fx.ParticleCount);
        // 0.25 s is inside both the 0.3 s lifetime and the 0.5 s cycle.
        Run(0.25f);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.IsEmitting);
        // Now at 0.35 s the particles are dead, but the cycle still has 0.15 s to go.
        Run(0.1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsPlaying, "the cycle runs for the whole duration");
        // At 0.55 s the cycle is over and nothing is alive, so both flags drop.
        Run(0.2f);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
    }

    [Fact]
    public void A_stream_emits_its_rate_and_particles_outlive_the_cycle()
    {
        var fx = Effect(f =>
        {
            f.duration = 1f;
            f.rate = 30;
            f.lifetime = 2f;
            f.startSpeed = 1;
        });
        Run(1f);
        // One second at 30 a second gives 30 particles; 29 is allowed because summed frame times
        // can fall just short of the last one. The 2 s lifetime means none has died yet.
        Assert.InRange(fx.ParticleCount, 29, 30);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // The last particle is born near 1 s and dies near 3 s; the total is now 3.1 s.
        Run(2.1f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped()
    {
        var fx = Effect(f =>
        {
            f.looping = true;
            f.duration = 0.5f;
            f.burstCount = 4;
            f.rate = 0;
            f.lifetime = 10f;
        });
        Assert.Equal(4, fx.ParticleCount);
        Run(1.1f);
        // The burst at 0 s is followed by others at 0.5 s and 1.0 s, so 3 x 4 = 12. The 10 s
        // lifetime keeps them all alive for the count.
        Assert.Equal(12, fx.ParticleCount);
        // A plain Stop ends playing at once and keeps the live particles, unlike a cycle that runs
        // out, which counts as playing until its particles are gone. Only clear: true empties the
        // effect.
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Run(1f);
        Assert.Equal(12, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Particles_leave_along_the_up_axis_fall_with_gravity_and_blend_their_colour()
    {
        var fx = Effect(f =>
        {
            f.playOnAwake = false;
            f.burstCount = 50;
            f.rate = 0;
            f.coneAngle = 20;
            f.startSpeed = 5;
            f.gravity = 1;
            f.lifetime = 2;
            f.startColor = ColorRgba.Red;
            f.endColor = ColorRgba.Blue;
            f.endSizeFactor = 0;
        });
        fx.Transform.Position = new Vector3(0, 1, 0);
        fx.Play();
        foreach (var p in fx.Particles)
        {
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // staying within 20 degrees of up means at least cos 20, about 0.94. The small margin
            // absorbs rounding.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(20 * Euler.Deg2Rad) - 1e-4f);
            Assert.Equal(new Vector3(0, 1, 0), p.Position);
        }
        Run(1f);
        foreach (var p in fx.Particles)
        {
            // No particle starts upwards faster than 5, so a second of gravity must take off more
            // than that.
            Assert.True(p.Velocity.Y < 0, "gravity turned them down after a second");
            // One second of a two-second life is half way: red to blue gives 0.5 in both channels,
            // and a size factor falling from 1 to 0 gives half the start size.
            Assert.Equal(0.5f, p.NormalizedAge, 2);
            Assert.Equal(0.5f, p.Color.R, 1);
            Assert.Equal(0.5f, p.Color.B, 1);
            Assert.Equal(fx.startSize * 0.5f, p.Size, 2);
        }
    }

    [Fact]
    public void On_a_ring_particles_start_on_the_circle_and_fly_outwards_from_their_place_on_it()
    {
        var fx = Effect(f =>
        {
            f.playOnAwake = false;
            f.burstCount = 40;
            f.rate = 0;
            f.coneAngle = 80;
            f.startSpeed = 3;
            f.radius = 1.2f;
            f.ring = true;
        });
        fx.Transform.Position = new Vector3(2, 1, 0);
        fx.Play();
        Assert.Equal(40, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            var from = p.Position - new Vector3(2, 1, 0);
            Assert.Equal(0, from.Y, 4);
            Assert.Equal(1.2f, from.Length(), 3);
            // Away from the middle, and never downwards.
            var flat = Vector2.Normalize(new Vector2(p.Velocity.X, p.Velocity.Z));
            // Only the horizontal directions are compared; above 0.999 means within about 2.6
            // degrees. A velocity with no horizontal part would normalise to NaN and fail here.
            Assert.True(Vector2.Dot(flat, Vector2.Normalize(new Vector2(from.X, from.Z))) > 0.999f, $"{p.Velocity} from {from}");
            Assert.True(p.Velocity.Y >= 0);
        }
    }

    [Fact]
    public void Changing_the_duration_and_playing_again_restarts_the_cycle()
    {
        var fx = Effect(f =>
        {
            f.duration = 5f;
            f.rate = 0;
            f.burstCount = 1;
            f.lifetime = 0.1f;
        });
        Run(0.5f);
        fx.Stop();
        // The first cycle had run 0.5 s of 5 s. Play must reset Time to zero and use the new
        // length, so 0.35 s is enough to end it.
        fx.Duration = 0.3f;
        fx.Play();
        Assert.Equal(0, fx.Time);
        Run(0.35f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Live_particles_never_exceed_the_cap()
    {
        var fx = Effect(f =>
        {
            f.maxParticles = 20;
            f.burstCount = 50;
            f.rate = 1000;
            f.lifetime = 5;
        });
        // The burst alone asks for 50 and the stream for hundreds more, while the 5 s lifetime
        // lets none die, so the count sits exactly at the cap.
        Run(0.5f);
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void The_effects_of_a_scene_share_a_bounded_room_that_a_destroyed_effect_gives_back()
    {
        // The number of effects that fill the scene's room. The loop's <= adds one more, which
        // must get nothing; that holds only while the per-scene limit is an exact multiple of the
        // per-effect one.
        var full = ParticleEffect.MaxParticlesPerScene / ParticleEffect.MaxParticles;
        var effects = new List<ParticleEffect>();
        for (int i = 0; i <= full; i++)
        {
            effects.Add(Effect(f =>
            {
                f.playOnAwake = false;
                f.maxParticles = ParticleEffect.MaxParticles;
                f.lifetime = 10;
            }));
            effects[^1].Emit(ParticleEffect.MaxParticles);
        }

        Assert.Equal(ParticleEffect.MaxParticlesPerScene, effects.Sum(static f => f.ParticleCount));
        Assert.Equal(0, effects[^1].ParticleCount);

        effects[0].SceneObject.Destroy();
        // A frame passes between Destroy and the next Emit, so the room has to be free by the end
        // of it.
        scene.Frame(Dt);
        effects[^1].Emit(ParticleEffect.MaxParticles);
        Assert.Equal(ParticleEffect.MaxParticles, effects[^1].ParticleCount);
    }
}
