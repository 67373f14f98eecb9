using System.Reflection;
using Game;
using ToyPress.Desktop.Audio;

namespace ToyPress.Desktop.Tests;

/// <summary>The sound effects made in code: one for every cue the game plays, short, loud enough, never clipping or clicking.</summary>
public sealed class SoundSynthTests
{
    [Fact]
    public void EveryCueTheGamePlaysHasAShortCleanSound()
    {
        var cues = typeof(LevelSounds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var sounds = SoundSynth.All();
        Assert.Equal(cues.OrderBy(c => c), sounds.Keys.OrderBy(c => c));

        foreach (var (cue, samples) in sounds)
        {
            float seconds = samples.Length / (float)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.04f, 1f);
            float peak = samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and <= 1f, $"{cue} peaks at {peak}");
            // Starting and ending quietly: no click at either end.
            Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f, $"{cue} clicks: {samples[0]} … {samples[^1]}");
        }
        // Made the same every time: noise has its own seeds.
        Assert.Equal(SoundSynth.Pour(), SoundSynth.Pour());
    }
}
