using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ToyPress.Engine.Services;

/// <summary>
/// A lock between processes: a file that exists only while it is held, opened exclusively (an advisory lock on
/// Unix, a sharing mode on Windows) and deleted when released, so the folder stays clean. The holder writes its
/// process id into it. A lock file left by a process that died is still there but held by nobody: it is taken over,
/// at once when the process it names is gone, else once it is old enough to be no new holder's.
/// </summary>
internal sealed class FileLock : IDisposable
{
    /// <summary>A lock file younger than this, without a process id, may be one whose owner has not locked it yet.</summary>
    private static readonly TimeSpan StaleAge = TimeSpan.FromSeconds(1);

    /// <summary>Failed creations in a row, with no lock file there, after which the folder is taken to refuse it.</summary>
    private const int RefusedAttempts = 3;

    private readonly FileStream stream;

    private FileLock(FileStream stream) => this.stream = stream;

    /// <summary>Waits up to <paramref name="timeout"/> for the lock; an <see cref="IOException"/> says why it was not had.</summary>
    public static FileLock Acquire(string path, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        int pause = 1;
        int refused = 0;
        while (true)
        {
            Exception failure;
            try
            {
                var stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                // Written once the file is locked: a file naming its owner is past the moment a new lock is unlocked.
                WriteOwner(stream);
                return new FileLock(stream);
            }
            // "Exists", but its owner may have let go since; Windows says "access denied" while it is being deleted.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a lock file");
            bool held = File.Exists(path);
            if (held && TakeOverStale(path)) continue;
            // On Unix a create that fails with no file there is the folder refusing it (read-only, no permission, gone):
            // waiting will not change that. Windows also refuses for a moment while a released lock is deleted.
            refused = held ? 0 : refused + 1;
            if (!held && !OperatingSystem.IsWindows() && refused >= RefusedAttempts)
                throw failure is IOException io0 ? io0 : new IOException(failure.Message, failure);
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

    private static void WriteOwner(FileStream stream)
    {
        try
        {
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock holds without it; a leftover of ours is then taken over by its age.
        }
    }

    /// <summary>Removes a lock file nobody holds; false when its owner is alive (or may be).</summary>
    private static bool TakeOverStale(string path)
    {
        try
        {
            bool old = DateTime.UtcNow - File.GetLastWriteTimeUtc(path) >= StaleAge;
            if (OperatingSystem.IsWindows())
            {
                if (!old && !OwnerGone(path)) return false;
                // Opening it exclusively succeeds only when no live process holds it; closing deletes it.
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                return true;
            }
            // Opening it exclusively succeeds only when no live process holds it.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1);
            if (!old && !(ReadOwner(stream) is int pid && IsGone(pid))) return false;
            // Only the very file held here goes: another process may have taken it over and made a new one meanwhile.
            if (!NativeFiles.SameFile(stream.SafeFileHandle, path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool OwnerGone(string path)
    {
        try
        {
            using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            return ReadOwner(reader) is int pid && IsGone(pid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The process id a lock file names, or null when it names none (not yet written, or not ours).</summary>
    private static int? ReadOwner(FileStream stream)
    {
        Span<byte> bytes = stackalloc byte[16];
        stream.Position = 0;
        int n = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        var text = Encoding.ASCII.GetString(bytes[..n]);
        return text.EndsWith('\n') && int.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
            ? pid : null;
    }

    /// <summary>True only when no process has this id; our own id is not gone (another thread of ours may hold it).</summary>
    internal static bool IsGone(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    public void Dispose() => stream.Dispose();
}
