using ToyPress.Engine.Input;

namespace ToyPress.Desktop.Hosting;

/// <summary>The frame loop without a window, at a fixed 1/60 s per frame so runs repeat exactly.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames run after a replay's last change when no frame count was given: one second.</summary>
    public const int ReplayTailFrames = 60;

    public static int Run(RunPlan plan, int? frames, AutoplayRequest? autoplay = null, string? recordFile = null)
    {
        // A virtual viewport the size of the replayed window, so UI and picking match the recording.
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile, autoplay);
        if (session.NewAutoplayReport() is { } report)
        {
            using (report)
            {
                for (int i = 0; (frames is null || i < frames) && !session.BotDone; i++) session.Frame(FrameTime);
                return report.Finish();
            }
        }
        int count = frames ?? session.ReplayLastFrame + ReplayTailFrames;
        for (int i = 0; i < count; i++) session.Frame(FrameTime);
        return 0;
    }
}
