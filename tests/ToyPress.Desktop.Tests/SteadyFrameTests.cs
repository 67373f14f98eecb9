using Raylib_cs;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Tests;

/// <summary>
/// A toy waiting for the player's first touch, played and drawn in the window: once its first frames have loaded
/// what they need, a frame allocates nothing on the game thread (the progress plane's lines, the UI's fades and the
/// draw's lists included), so a long session never waits on the collector for it.
/// </summary>
public sealed class SteadyFrameTests : WindowRunTests
{
    private const int WarmFrames = 120, MeasuredFrames = 120;

    public SteadyFrameTests() : base("toypress-steady-")
    {
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void AnIdleToyAllocatesNothingAFrame(int level)
    {
        Assert.True(GameWindow.TryOpen(vsync: false), "the window did not open");
        try
        {
            using var renderer = new SceneRenderer();
            var plan = new RunPlan(Seed: 1, Level: level, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, live: null, recordFile: null);
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            var allocating = new List<string>();
            for (int frame = 0; frame < WarmFrames + MeasuredFrames; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameWindow.SyncScreenSize();
                session.Frame(HeadlessRunner.FrameTime);
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene);
                Raylib.EndDrawing();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame >= WarmFrames && bytes != 0) allocating.Add($"frame {frame}: {bytes} B");
            }
            Assert.True(allocating.Count == 0, $"level {level}: " + string.Join(", ", allocating));
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
