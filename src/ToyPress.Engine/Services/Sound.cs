using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>The game's sound cues by name. Without a sink (muted, no audio device, headless) they are silent.</summary>
public static class Sound
{
    public static ISoundSink? Sink { get; set; }

    public static void Play(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        var sink = Sink;
        if (sink is null) return;
        try
        {
            sink.Play(cue);
        }
        catch (Exception e)
        {
            // A sound that fails is a sound not heard: the game goes on.
            Diagnostics.Error("sound " + cue, e);
        }
    }
}
