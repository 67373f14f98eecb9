using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Times the grain pass for the benchmark: wall time, and the processor time of every thread of the process
/// (a software rasteriser's included), which a busy machine stretches far less than wall time. Processor
/// time is read where the system offers it cheaply (Linux); elsewhere it is NaN.
/// </summary>
internal sealed partial class GrainPassClock
{
    private readonly Stopwatch wall = new();
    private double cpuStart;

    public void Start()
    {
        cpuStart = ProcessCpuMs();
        wall.Restart();
    }

    public double WallMs => wall.Elapsed.TotalMilliseconds;

    public double CpuMs => ProcessCpuMs() - cpuStart;

    private static double ProcessCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        unsafe
        {
            // struct rusage: user time and system time (seconds, microseconds each), then fourteen counters.
            long* usage = stackalloc long[18];
            if (GetResourceUsage(0, usage) != 0) return double.NaN;
            return (usage[0] + usage[2]) * 1e3 + (usage[1] + usage[3]) * 1e-3;
        }
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetResourceUsage(int who, long* usage);
}
