using System.Diagnostics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Bench;

/// <summary>
/// Times every physics step of every iteration and prints the median and p90 of the measured ones
/// (the last <c>iterations</c>; warm-up iterations run first). With <c>freshProcessRuns</c>, also those
/// of runs 3 onwards of the process, before the runtime has optimised the step's code: a game's first
/// seconds of play.
/// </summary>
public sealed class StepTimes(int iterations, int freshProcessRuns = 0)
{
    private readonly List<List<double>> runs = new();

    public void Run(PhysicsWorld world, int steps)
    {
        var times = new List<double>(steps);
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Time.FixedDeltaTime);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        runs.Add(times);
    }

    public void Report(string name)
    {
        if (runs.Count == 0) return;
        Print(name, runs.Skip(Math.Max(0, runs.Count - iterations)));
        if (freshProcessRuns > 0 && runs.Count >= 2 + freshProcessRuns + iterations)
            Print(name + " (fresh process)", runs.Skip(2).Take(freshProcessRuns));
    }

    private static void Print(string name, IEnumerable<List<double>> measured)
    {
        var sorted = measured.SelectMany(t => t).Order().ToList();
        Console.WriteLine($"// {name}: median step {sorted[sorted.Count / 2]:F3} ms, p90 {sorted[sorted.Count * 9 / 10]:F3} ms over {sorted.Count} steps");
    }
}
