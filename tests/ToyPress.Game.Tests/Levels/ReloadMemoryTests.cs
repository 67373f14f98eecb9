/*
 * Loads the build order levels over and over into one scene and compares managed memory after a
 * warm-up with memory at the end. A few frames are played after each load, so that what a level
 * creates while running is covered too.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Levels;

/// <summary>Loading level after level in one process keeps managed memory flat: nothing of an old level stays reachable.</summary>
public sealed class ReloadMemoryTests : IDisposable
{
    private const int Loads = 200;
    private const int WarmUp = 20;

    public ReloadMemoryTests() => LevelReader.RegisterAssembly(GameAssembly.Assembly);

    public void Dispose()
    {
        // The pointer source and the layers are static, so they are reset for the tests that
        // follow.
        Pointer.Source = null;
        Layers.Reset();
    }

    [Fact]
    public void Two_hundred_loads_of_the_build_order_levels_leave_managed_memory_flat()
    {
        var catalog = new LevelCatalog(LevelsFolder());
        var scene = new Scene();
        var loader = new LevelLoader(scene, catalog);
        long warm = 0;
        var samples = new List<long>();
        for (int i = 0; i < Loads; i++)
        {
            loader.LoadLevel(i % catalog.Count);
            for (int f = 0; f < 5; f++) scene.Frame(1f / 60);
            // Samples only after a full round, when the same last level is loaded, so the figures
            // are comparable. Rounds ending before the warm-up are skipped.
            if (i + 1 < WarmUp || (i + 1) % catalog.Count != 0) continue;
            long now = GC.GetTotalMemory(forceFullCollection: true);
            // The first sample becomes the baseline; zero means not taken yet.
            if (warm == 0) warm = now;
            samples.Add(now);
        }
        scene.Clear();

        // The limit is the baseline plus a tenth plus 4 MB: from 50 MB, up to 59 MB passes.
        long last = samples[^1];
        var mb = samples.Select(static s => (s / 1e6).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine($"managed memory after every round of the build order, MB: {string.Join(", ", mb)}");
        // A leak of one level per load would grow by tens of megabytes over 180 loads.
        Assert.True(last <= warm + warm / 10 + 4_000_000, $"grew from {warm / 1e6:F1} MB to {last / 1e6:F1} MB: {string.Join(", ", mb)}");
    }

    private static string LevelsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx"))) return Path.Combine(dir.FullName, "levels");
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }
}
