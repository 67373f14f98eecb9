using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Bench;

/// <summary>
/// Each shipped toy played headless from its recorded replay through the program's own session, counting
/// the bytes the frame loop allocates on its thread in every frame. Frames in the first second after a level
/// load are left out (the level is being built and its pools filled), and frames that write debug lines
/// are counted apart: the lines are text made on purpose. Goal: 0 bytes a frame everywhere else.
/// The figures of the last play are printed per toy.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 2, invocationCount: 1)]
public class ReplayAllocationBenchmark
{
    private const int FirstSecond = 60;

    private string replay = null!;
    private string dataDir = null!;
    private string report = "";

    [Params("00-pudding", "01-waffle", "02-soap", "03-sand")]
    public string Toy { get; set; } = "00-pudding";

    [GlobalSetup]
    public void Setup()
    {
        replay = Path.Combine(FindReplays(), Toy + ".replay.jsonl");
        dataDir = Path.Combine(Path.GetTempPath(), "toypress-bench-" + Environment.ProcessId);
    }

    [Benchmark]
    public void Play()
    {
        var options = OptionParser.Parse(["--headless", "--replay", replay, "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        int linesThisFrame = 0;
        DebugLog.Listener = _ => linesThisFrame++;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int loadedAt = 0, frame = 0;
        session.Levels.Loader.Loaded += _ => loadedAt = frame;
        int frames = session.Replay!.LastFrame + HeadlessRunner.ReplayTailFrames;
        long quiet = 0, quietFrames = 0, allocating = 0, logged = 0, loggedFrames = 0, worst = 0;
        for (frame = 1; frame <= frames; frame++)
        {
            linesThisFrame = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(HeadlessRunner.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame - loadedAt <= FirstSecond) continue;
            if (linesThisFrame > 0)
            {
                logged += bytes;
                loggedFrames++;
                continue;
            }
            quiet += bytes;
            quietFrames++;
            if (bytes > 0) allocating++;
            worst = Math.Max(worst, bytes);
        }
        DebugLog.Listener = null;
        report = $"// {Toy}: {frames} frames; without debug lines {quiet / (double)Math.Max(1, quietFrames):F1} B/frame over {quietFrames} frames "
                 + $"({allocating} allocating, at most {worst} B); with debug lines {logged / (double)Math.Max(1, loggedFrames):F0} B/frame over {loggedFrames} frames";
    }

    [GlobalCleanup]
    public void Report()
    {
        Console.WriteLine(report);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    private static string FindReplays()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "ToyPress.Game.Tests", "Replays");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/ToyPress.Game.Tests/Replays not found above " + AppContext.BaseDirectory);
    }
}
