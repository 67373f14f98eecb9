using Raylib_cs;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Audio;

/// <summary>The game's sound cues through the audio device, each a sound made once by <see cref="SoundSynth"/>.</summary>
public sealed class SpeakerSink : ISoundSink, IDisposable
{
    public const string NoDeviceMessage = "no audio device: playing without sound";

    private readonly Dictionary<string, Raylib_cs.Sound> sounds = new(StringComparer.Ordinal);

    private SpeakerSink()
    {
        foreach (var (cue, samples) in SoundSynth.All()) sounds[cue] = Load(samples);
    }

    /// <summary>
    /// Opens the audio device and makes the sounds; null when muted, or when there is no device (then one info
    /// line says so, and nothing of the audio library's own complaints is printed).
    /// </summary>
    public static SpeakerSink? TryOpen(bool mute)
    {
        if (mute) return null;
        AlsaErrors.Silence();
        NativeLog.Quiet = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            NativeLog.Quiet = false;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Diagnostics.Info(NoDeviceMessage);
            return null;
        }
        return new SpeakerSink();
    }

    public void Play(string cue)
    {
        if (sounds.TryGetValue(cue, out var sound)) Raylib.PlaySound(sound);
    }

    private static unsafe Raylib_cs.Sound Load(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
