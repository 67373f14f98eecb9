/*
 * Records a scripted pointer through a game session, replays the file headless and compares what a
 * level component logged in both runs. PointerLogger is that component: the constructor registers
 * its assembly so that the level file can name it, and its log lines hold frame, position and
 * window size. A second test checks the one-line error for a broken level. Screen and DebugLog are
 * static, so they are set or cleared around the runs.
 */
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Tests;

/// <summary>A recorded run played back headless gives the game the same pointer, frame for frame.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("toypress-replay-").FullName;

    public RecordReplayTests() => LevelReader.RegisterAssembly(typeof(PointerLogger).Assembly);

    /// <summary>
    /// xUnit calls this after each test. Screen is static, so the 720 × 1280 set for the recording
    /// would otherwise carry over into other tests.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        Directory.Delete(folder, recursive: true);
    }

    private string WriteLevel()
    {
        string path = Path.Combine(folder, "pointer.json");
        File.WriteAllText(path, """
            { "name": "Pointer", "objects": [
              { "id": "logger", "name": "Logger", "components": [ { "type": "ToyPress.Desktop.Tests.PointerLogger" } ] } ] }
            """);
        return path;
    }

    private static List<string> Run(Action run)
    {
        // Clearing first keeps the second run's list free of the first run's lines; the filter
        // below drops whatever else was logged.
        DebugLog.Clear();
        run();
        return DebugLog.Lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void ReplayingARecordingGivesTheGameTheSamePointer()
    {
        string level = WriteLevel();
        string record = Path.Combine(folder, "run.jsonl");
        Screen.Width = 720;
        Screen.Height = 1280;
        var mouse = new ScriptedPointer().Down(10, 100, 200).Move(12, 150, 260).Up(20, 150, 260).Down(31, 400, 900).Up(33, 400, 900);
        var plan = new RunPlan(Seed: 5, Level: null, LevelFile: level, Width: 720, Height: 1280, ReplayEvents: null,
            DataDir: folder);

        var recorded = Run(() =>
        {
            // The session is disposed when the lambda ends, so it is over before the replay opens
            // its recording. The 40 frames run past the last scripted change at 33.
            using var session = GameSession.Create(plan, mouse, record);
            for (int i = 0; i < 40; i++) session.Frame(1f / 60);
        });
        Assert.Equal(
        [
            "frame 10: down at 100,200 on 720x1280", "frame 20: up at 150,260 on 720x1280",
            "frame 31: down at 400,900 on 720x1280", "frame 33: up at 400,900 on 720x1280",
        ], recorded);

        // Headless: the window size, level and seed come from the recording.
        Screen.Width = 540;
        // This size differs from the recorded one: if the recording's header were ignored, the
        // replayed lines would end in 540x960.
        Screen.Height = 960;
        var replayed = Run(() => Assert.Equal(0, App.Run(["--headless", "--replay", record, "--data-dir", folder])));
        Assert.Equal(recorded, replayed);
        Assert.Equal(5, GameRandom.Seed);
        // Without --frames the run ends one second after the last recorded change.
        Assert.Equal(33 + HeadlessRunner.ReplayTailFrames, Time.FrameCount);
    }

    [Fact]
    public void ABrokenLevelFileIsOneLineNamingFileAndPath()
    {
        string path = Path.Combine(folder, "broken.json");
        File.WriteAllText(path, """{ "name": "B", "objects": [ { "id": "a", "components": [ { "type": "Camera", "fieldOfView": "wide" } ] } ] }""");
        var stderr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            Assert.Equal(1, App.Run(["--headless", "--frames", "5", "--level-file", path, "--data-dir", folder]));
        }
        finally
        {
            Console.SetError(stderr);
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith(path + ": objects[0].components[0]", lines[0]);
        Assert.Contains("fieldOfView", lines[0]);
    }
}
