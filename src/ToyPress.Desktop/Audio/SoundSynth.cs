using Game;

namespace ToyPress.Desktop.Audio;

/// <summary>
/// The game's sound effects, made here from sines, noise and envelopes (no recorded sounds): mono samples in
/// -1..1 at <see cref="SampleRate"/>. Noise comes from its own fixed seed, never the game's random numbers.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every cue the game plays, with its samples.</summary>
    public static IReadOnlyDictionary<string, float[]> All() => new Dictionary<string, float[]>
    {
        [LevelSounds.PickUp] = PickUp(),
        [LevelSounds.PutDown] = PutDown(),
        [LevelSounds.Pour] = Pour(),
        [LevelSounds.Pop] = Pop(),
        [LevelSounds.Press] = Press(),
        [LevelSounds.Finish] = Finish(),
        [LevelSounds.Show] = Show(),
        [LevelSounds.Click] = Click(),
        [LevelSounds.Slide] = Slide(),
        [LevelSounds.Refuse] = Refuse(),
        [LevelSounds.Star] = Star(),
    };

    /// <summary>A star landing on the end card: a quick upward shimmer into a high bell.</summary>
    public static float[] Star()
    {
        var s = new float[Length(0.5f)];
        Mix(s, Sweep(0.07f, 1400, 2300, 0.002f, 0.03f, 0.18f), 0);
        Mix(s, Bell(0.42f, 1567.98f, 0.24f), 0.05f);
        Mix(s, Bell(0.3f, 2349.32f, 0.1f), 0.09f);
        return s;
    }

    /// <summary>A soft, low "uh-uh": two short falling notes, the second lower.</summary>
    public static float[] Refuse()
    {
        var s = new float[Length(0.3f)];
        Mix(s, Sweep(0.11f, 330, 290, 0.004f, 0.04f, 0.35f), 0);
        Mix(s, Sweep(0.14f, 262, 220, 0.004f, 0.06f, 0.35f), 0.14f);
        return s;
    }

    /// <summary>A rising bloop: the tool leaves the table.</summary>
    public static float[] PickUp() => Sweep(0.11f, 420, 780, 0.004f, 0.05f, 0.4f);

    /// <summary>A soft wooden tock.</summary>
    public static float[] PutDown()
    {
        var s = Sweep(0.09f, 260, 170, 0.002f, 0.035f, 0.4f);
        Mix(s, Noise(0.012f, 0.25f, 0.5f, seed: 3), 0);
        return s;
    }

    /// <summary>A thick liquid glugging out: bubbles over a low murmur.</summary>
    public static float[] Pour()
    {
        var s = Noise(0.6f, 0.18f, 0.985f, seed: 5);
        Shape(s, 0.05f, 0.6f);
        var rng = new Random(7);
        for (int k = 0; k < 7; k++)
        {
            float at = 0.03f + k * 0.075f + (float)rng.NextDouble() * 0.03f;
            float low = 220 + (float)rng.NextDouble() * 120;
            Mix(s, Sweep(0.06f, low, low * 2.2f, 0.003f, 0.025f, 0.35f), at);
        }
        return s;
    }

    /// <summary>A quick pop, high to low.</summary>
    public static float[] Pop() => Sweep(0.08f, 1200, 380, 0.001f, 0.025f, 0.45f);

    /// <summary>A squashy thump: a low drop in pitch over a muffled burst.</summary>
    public static float[] Press()
    {
        var s = Sweep(0.24f, 150, 62, 0.003f, 0.08f, 0.55f);
        var n = Noise(0.1f, 0.3f, 0.96f, seed: 11);
        Shape(n, 0.002f, 0.03f);
        Mix(s, n, 0);
        return s;
    }

    /// <summary>Two bright bell notes, up a fifth.</summary>
    public static float[] Finish()
    {
        var s = new float[Length(0.55f)];
        Mix(s, Bell(0.45f, 880, 0.3f), 0);
        Mix(s, Bell(0.45f, 1320, 0.3f), 0.09f);
        return s;
    }

    /// <summary>A little fanfare: a major arpeggio of bells.</summary>
    public static float[] Show()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var s = new float[Length(0.95f)];
        for (int k = 0; k < notes.Length; k++) Mix(s, Bell(0.55f, notes[k], 0.26f), k * 0.12f);
        return s;
    }

    /// <summary>A short soft click.</summary>
    public static float[] Click()
    {
        var s = Sweep(0.05f, 1500, 1100, 0.001f, 0.012f, 0.3f);
        Mix(s, Noise(0.006f, 0.2f, 0.3f, seed: 13), 0);
        return s;
    }

    /// <summary>A breathy whoosh: the tools of the next stage slide in.</summary>
    public static float[] Slide()
    {
        var s = Noise(0.4f, 0.5f, 0.9f, seed: 17);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            s[i] *= MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        return s;
    }

    public static int Length(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    // A sine gliding from one pitch to another, with a short attack and an exponential decay.
    private static float[] Sweep(float seconds, float from, float to, float attack, float decay, float gain)
    {
        var s = new float[Length(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = from + (to - from) * t / seconds;
            phase += 2 * Math.PI * f / SampleRate;
            s[i] = (float)Math.Sin(phase) * gain * Envelope(t, attack, decay);
        }
        return s;
    }

    // A struck bell: a few inharmonic partials, each dying away at its own pace.
    private static float[] Bell(float seconds, float pitch, float gain)
    {
        var s = new float[Length(seconds)];
        (float Ratio, float Level, float Decay)[] partials = [(1, 1, 0.25f), (2.0f, 0.45f, 0.12f), (3.01f, 0.2f, 0.07f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0;
            foreach (var (ratio, level, decay) in partials)
                v += level * MathF.Sin(2 * MathF.PI * pitch * ratio * t) * MathF.Exp(-t / decay);
            s[i] = v * gain * MathF.Min(1, t / 0.002f);
        }
        return s;
    }

    // White noise through a one-pole low-pass (smoothing 0 = bright, near 1 = dull), faded in over 2 ms (no click)
    // and out over its length.
    private static float[] Noise(float seconds, float gain, float smoothing, int seed)
    {
        var rng = new Random(seed);
        var s = new float[Length(seconds)];
        float y = 0;
        float norm = 1 / MathF.Sqrt(MathF.Max(1 - smoothing, 0.02f));
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y = smoothing * y + (1 - smoothing) * x;
            s[i] = y * norm * gain * (1 - (float)i / s.Length) * MathF.Min(1, i / (0.002f * SampleRate));
        }
        return s;
    }

    private static void Shape(float[] s, float attack, float decay)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= Envelope((float)i / SampleRate, attack, decay);
    }

    private static float Envelope(float t, float attack, float decay)
        => (attack > 0 ? MathF.Min(1, t / attack) : 1) * MathF.Exp(-MathF.Max(0, t - attack) / decay);

    // Adds b into a from a given second on (what runs past a's end is dropped).
    private static void Mix(float[] a, float[] b, float at)
    {
        int start = (int)(at * SampleRate);
        for (int i = 0; i < b.Length && start + i < a.Length; i++) a[start + i] += b[i];
    }
}
