using BenchmarkDotNet.Attributes;
using ToyPress.Desktop;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Screens;

namespace ToyPress.Bench;

/// <summary>
/// Opening the shelf with 200 keepsakes (40 of each toy, made by the bot): the records listed, the first view's 15
/// models read from their files (what the shelf waits for before its first full picture), and all 200 read (what its
/// worker reads behind it).
/// </summary>
[MemoryDiagnoser]
public class ShelfOpenBenchmark
{
    public const int Count = 200, FirstView = 15;

    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("toypress-shelf-bench-").FullName;
        Fill(data, Count);
    }

    /// <summary>Plays every toy with the bot into <paramref name="folder"/>, then copies the keepsakes up to <paramref name="count"/>.</summary>
    public static void Fill(string folder, int count)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            if (App.Run(["--headless", "--autoplay", "--seed", "11", "--data-dir", folder]) != 0)
                throw new InvalidOperationException("the bot did not finish every toy");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        var store = new KeepsakeStore(folder);
        var made = store.List();
        for (int i = made.Count; i < count; i++)
        {
            var from = made[i % made.Count];
            var record = from.Record with { Date = from.Record.Date.AddMinutes(-i), Seed = i };
            store.Save(record, File.ReadAllBytes(from.GlbPath), from.PhotoPath is null ? null : File.ReadAllBytes(from.PhotoPath));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(data, recursive: true);

    [Benchmark]
    public int ListRecords() => new KeepsakeStore(data).List().Count;

    [Benchmark]
    public int ReadFirstView()
    {
        var keepsakes = new KeepsakeStore(data).List();
        int vertices = 0;
        for (int i = 0; i < FirstView; i++)
            vertices += ShelfLoader.Read(i, keepsakes[i].GlbPath).Item2!.Parts.Sum(p => p.Mesh.VertexCount);
        return vertices;
    }

    [Benchmark]
    public int ReadAll()
    {
        var keepsakes = new KeepsakeStore(data).List();
        int vertices = 0;
        for (int i = 0; i < keepsakes.Count; i++)
            vertices += ShelfLoader.Read(i, keepsakes[i].GlbPath).Item2!.Parts.Sum(p => p.Mesh.VertexCount);
        return vertices;
    }
}
