using System.Diagnostics;
using System.Globalization;
using ToyPress.DataWorker;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>
/// The grain pile run for real in separate game processes: each has its own hash seeds, heap addresses
/// and thread timing, which a run inside one process never varies. Replays rely on the same end.
/// </summary>
public sealed class ProcessDeterminismTests
{
    private const int Frames = 240;

    [Fact]
    public void SameSeedEndsInTheSamePosesInEveryProcessAndInThisOne()
    {
        var ends = RunWorkers(5, 5, 5, 6);

        var here = GrainPile.Simulate(5, Frames);
        Assert.All(ends.Take(3), end => Assert.Equal(here, end));
        Assert.NotEqual(here, ends[3]);
    }

    /// <summary>Runs one worker per seed, all at once, and returns each one's output.</summary>
    private static List<string> RunWorkers(params int[] seeds)
    {
        var worker = Path.Combine(AppContext.BaseDirectory, "ToyPress.DataWorker.dll");
        var processes = new List<Process>();
        foreach (int seed in seeds)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { worker, "physics", seed.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            processes.Add(Process.Start(start)!);
        }
        var errors = processes.Select(static p => p.StandardError.ReadToEndAsync()).ToList();
        var ends = new List<string>();
        for (int i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            string end = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(240_000), "a worker did not finish");
            Assert.Equal((0, ""), (p.ExitCode, errors[i].Result));
            Assert.NotEmpty(end);
            ends.Add(end);
            p.Dispose();
        }
        return ends;
    }
}
