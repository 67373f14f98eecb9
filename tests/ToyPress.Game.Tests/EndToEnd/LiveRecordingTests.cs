using System.Numerics;
using Game;
using Mechanics.Drag;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Input;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// A session played in the window runs at whatever pace the machine gives it; its recording has to bring that
/// pace back, or taps land in other frames and a pour more or less fills the mold.
/// </summary>
public sealed class LiveRecordingTests : ProgramRunTests
{
    public LiveRecordingTests() : base("toypress-live-")
    {
    }

    [Fact]
    public void A_session_recorded_at_uneven_frame_times_replays_headless_to_the_same_end_state()
    {
        // The player: the pudding's hand-written moves, fed frame by frame as a mouse would be.
        var moves = ReplayFile.Read(TestPaths.Replay("00-pudding.replay.jsonl"));
        var mouse = new ScriptedPointer();
        foreach (var e in moves.Events) mouse.At(e.Frame, e.Down, e.Position);
        int frames = moves.Events[^1].Frame + 30;
        string record = Path.Combine(DataDir, "live.jsonl");

        Screen.Width = moves.Header.Width;
        Screen.Height = moves.Header.Height;
        // Every run starts from a data folder of its own: stored progress (the tutorial's flag) is the same for all.
        var plan = new RunPlan(Seed: 7, Level: 0, LevelFile: null, moves.Header.Width, moves.Header.Height, ReplayEvents: null,
            DataDir: FreshDataDir());
        EndState live;
        DebugLog.Clear();
        using (var session = GameSession.Create(plan, mouse, record))
        {
            // About 43 frames a second with a hitch now and then, as a busy machine draws.
            var pace = new Random(3);
            for (int i = 0; i < frames; i++)
                session.Frame(i % 97 == 50 ? 0.07f : 1f / 43 + (float)(pace.NextDouble() - 0.5) * 0.008f);
            live = EndState.Take(session);
        }

        var replayed = Replay(record, frames);
        Assert.Equal(live.Lines, replayed.Lines);
        Assert.Equal(live.Surface, replayed.Surface);
        Assert.Equal(live.Tools, replayed.Tools);
        Assert.Equal(live.Elapsed, replayed.Elapsed);

        // The same pointer at the headless 1/60 s without the recorded frame times plays another game.
        var pointerOnly = File.ReadAllLines(record).Where(l => !l.Contains("\"dt\"", StringComparison.Ordinal)).ToArray();
        string stripped = Path.Combine(DataDir, "pointer-only.jsonl");
        File.WriteAllLines(stripped, pointerOnly);
        Assert.NotEqual(live.Lines, Replay(stripped, frames).Lines);
    }

    private EndState Replay(string file, int frames)
    {
        Scene.Current?.Clear();
        DebugLog.Clear();
        var plan = RunPlan.Resolve(OptionParser.Parse(["--headless", "--replay", file, "--data-dir", FreshDataDir()]), interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        for (int i = 0; i < frames; i++) session.Frame(HeadlessRunner.FrameTime);
        return EndState.Take(session);
    }

    private string FreshDataDir() => Directory.CreateDirectory(Path.Combine(DataDir, "data-" + Guid.NewGuid().ToString("N"))).FullName;

    private sealed record EndState(List<string> Lines, List<Vector3> Surface, List<Vector3> Tools, float Elapsed)
    {
        public static EndState Take(GameSession session)
        {
            var controller = LevelController.Instance!;
            var surface = new List<Vector3>();
            foreach (var part in controller.VertexMovePlane.Parts) surface.AddRange(part.Mesh.Vertices);
            var tools = session.Scene.FindObjectsOfType<DragObject>(includeInactive: true).Select(d => d.Transform.Position).ToList();
            var lines = DebugLog.Lines.ToList();
            DebugLog.Clear();
            return new EndState(lines, surface, tools, Time.TimeSinceStart);
        }
    }
}
