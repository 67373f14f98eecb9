namespace ToyPress.Engine.Services;

/// <summary>Keeps every cue played, in order, with the frame it was played in (for tests).</summary>
public sealed class RecordingSoundSink : ISoundSink
{
    public List<(int Frame, string Cue)> Played { get; } = new();

    public void Play(string cue) => Played.Add((Core.Time.FrameCount, cue));
}
