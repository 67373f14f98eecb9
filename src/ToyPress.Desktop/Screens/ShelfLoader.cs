using System.Collections.Concurrent;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// Reads the shelf's keepsakes from their files on a worker, in shelf order (the newest, seen first, first), so the
/// shelf opens at once and fills in; a file that cannot be read is reported once and shown as an empty place.
/// </summary>
public sealed class ShelfLoader : IDisposable
{
    private readonly ConcurrentQueue<(int Index, KeepsakeMeshes? Meshes, string? Problem)> done = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task work;

    public ShelfLoader(IReadOnlyList<Keepsake> keepsakes)
    {
        var paths = keepsakes.Select(k => k.GlbPath).ToArray();
        work = Task.Run(() =>
        {
            for (int i = 0; i < paths.Length && !stop.IsCancellationRequested; i++) done.Enqueue(Read(i, paths[i]));
        });
    }

    public static (int, KeepsakeMeshes?, string?) Read(int index, string path)
    {
        try
        {
            var model = KeepsakeGlb.Read(RegularFile.ReadAllBytes(path, KeepsakeGlb.MaxFileBytes));
            return (index, KeepsakeMeshes.From(model), null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or FileReadException)
        {
            return (index, null, $"{path}: not a keepsake model ({e.Message}); its place stays empty");
        }
    }

    public bool TryTake(out (int Index, KeepsakeMeshes? Meshes, string? Problem) result) => done.TryDequeue(out result);

    public bool IsFinished => work.IsCompleted && done.IsEmpty;

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            work.Wait();
        }
        catch (AggregateException)
        {
            // A read that failed past its own checks leaves the rest unread: the shelf shows what it has.
        }
        stop.Dispose();
    }
}
