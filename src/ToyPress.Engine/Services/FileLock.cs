using System.Diagnostics;

namespace ToyPress.Engine.Services;

/// <summary>
/// A lock between processes: a file that exists only while it is held, opened exclusively (an advisory lock on
/// Unix, a sharing mode on Windows) and deleted when released, so the folder stays clean. A lock file left by a
/// process that died is still there but held by nobody: it is taken over.
/// </summary>
internal sealed class FileLock : IDisposable
{
    /// <summary>A lock file younger than this may be one whose owner has not locked it yet.</summary>
    private static readonly TimeSpan StaleAge = TimeSpan.FromSeconds(1);

    private readonly FileStream stream;

    private FileLock(FileStream stream) => this.stream = stream;

    /// <summary>Waits up to <paramref name="timeout"/> for the lock; an <see cref="IOException"/> says why it was not had.</summary>
    public static FileLock Acquire(string path, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        int pause = 1;
        while (true)
        {
            Exception failure;
            try
            {
                return new FileLock(new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose));
            }
            // "Exists", but its owner may have let go since; Windows says "access denied" while it is being deleted.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a lock file");
            bool held = File.Exists(path);
            if (held && TakeOverStale(path)) continue;
            if (clock.Elapsed > timeout)
            {
                if (held) throw new IOException($"{path} is held by another process");
                // Not a lock at all: the folder cannot take the file.
                throw failure is IOException io ? io : new IOException(failure.Message, failure);
            }
            Thread.Sleep(pause);
            pause = Math.Min(pause * 2, 20);
        }
    }

    /// <summary>Removes a lock file nobody holds; false when its owner is alive (or may be).</summary>
    private static bool TakeOverStale(string path)
    {
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < StaleAge) return false;
            // Opening it exclusively succeeds only when no live process holds it; closing deletes it.
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream.Dispose();
}
