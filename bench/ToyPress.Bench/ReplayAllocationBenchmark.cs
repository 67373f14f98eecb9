using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Bench;

/// <summary>
/// Each shipped toy played headless from its recorded replay through the program's own session, counting
/// the bytes the frame loop allocates on its thread in every frame. Level changes are left out (the frame
/// that reads the next level's file and the new level's first second, while it is built and its pools
/// filled), and frames that write debug lines are counted apart: the lines are text made on purpose.
/// Goal: 0 bytes a frame everywhere else; the largest allocating frames are named.
/// Every replay in the folder is played (a toy that gets one is measured from then on), each play on a fresh data
/// folder, as the replays were recorded: a folder a play has written to would skip the tutorial the next time.
/// The figures of the last play are printed per toy.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 2, invocationCount: 1)]
public class ReplayAllocationBenchmark
{
    private const int FirstSecond = 60;

    private string replay = null!;
    private string dataDir = null!;
    private string report = "";

    [ParamsSource(nameof(Toys))]
    public string Toy { get; set; } = "00-pudding";

    /// <summary>The replays' names without their extension, in file order.</summary>
    public static IEnumerable<string> Toys()
    {
        const string Extension = ".replay.jsonl";
        var names = Directory.GetFiles(FindReplays(), "*" + Extension).Select(static f => Path.GetFileName(f)[..^Extension.Length]).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [GlobalSetup]
    public void Setup()
    {
        replay = Path.Combine(FindReplays(), Toy + ".replay.jsonl");
        dataDir = Path.Combine(Path.GetTempPath(), "toypress-bench-" + Environment.ProcessId);
    }

    [Benchmark]
    public void Play()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (DirectoryNotFoundException) { }
        var options = OptionParser.Parse(["--headless", "--replay", replay, "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        int linesThisFrame = 0;
        DebugLog.Listener = _ => linesThisFrame++;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int frame = 0;
        var loads = new List<int>();
        session.Levels.Loader.Loaded += _ => loads.Add(frame);
        int frames = session.Replay!.LastFrame + HeadlessRunner.ReplayTailFrames;
        var bytes = new long[frames + 1];
        var logged = new bool[frames + 1];
        for (frame = 1; frame <= frames; frame++)
        {
            linesThisFrame = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(HeadlessRunner.FrameTime);
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            logged[frame] = linesThisFrame > 0;
        }
        DebugLog.Listener = null;

        // A level change: the frame that reads the next level's file, and the new level's first second.
        var changing = new bool[frames + 1];
        foreach (int load in loads)
            for (int f = Math.Max(1, load - 1); f <= Math.Min(frames, load + FirstSecond); f++) changing[f] = true;
        long quiet = 0, quietFrames = 0, withLines = 0, lineFrames = 0;
        var allocating = new List<(int Frame, long Bytes)>();
        for (int f = 1; f <= frames; f++)
        {
            if (changing[f]) continue;
            if (logged[f])
            {
                withLines += bytes[f];
                lineFrames++;
                continue;
            }
            quiet += bytes[f];
            quietFrames++;
            if (bytes[f] > 0) allocating.Add((f, bytes[f]));
        }
        allocating.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        string largest = string.Join(", ", allocating.Take(3).Select(static a => $"{a.Bytes} B in frame {a.Frame}"));
        report = $"// {Toy}: {frames} frames, {loads.Count} level loads; without debug lines {quiet / (double)Math.Max(1, quietFrames):F1} B/frame over {quietFrames} frames, "
                 + $"{allocating.Count} of them allocating{(largest.Length > 0 ? " (largest " + largest + ")" : "")}; "
                 + $"with debug lines {withLines / (double)Math.Max(1, lineFrames):F0} B/frame over {lineFrames} frames";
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
