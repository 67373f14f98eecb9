namespace ToyPress.Engine.Services;

/// <summary>Where the game's sound cues go: the window's speakers, a recording for tests, or nowhere.</summary>
public interface ISoundSink
{
    /// <summary>Plays the short sound named <paramref name="cue"/>; unknown names are ignored.</summary>
    void Play(string cue);
}
