namespace ToyPress.Desktop.Bench;

/// <summary>Times drawing many particles, instanced and one draw call each.</summary>
public static class DrawBenchmark
{
    public static int Run(int particles, int? frames)
    {
        _ = particles;
        _ = frames;
        return 0;
    }
}
