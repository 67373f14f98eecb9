using System.Runtime.InteropServices;

namespace ToyPress.Engine.Services;

/// <summary>
/// Reads the files a player or a level author hands the program (levels, settings, recordings) only when
/// they are regular files of a bounded size: a pipe would block the read for ever, a device like /dev/zero
/// never ends, and a huge file would take all memory. Each refusal is a <see cref="FileReadException"/>.
/// </summary>
public static partial class RegularFile
{
    public const long Megabyte = 1024 * 1024;

    private static bool statMissing;

    /// <summary>The whole file, or a <see cref="FileReadException"/> when it is not a regular file of at most maxBytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Problem(path) is { } problem) throw problem;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileReadException(path, "file not found", notFound: true);
        }
        using (stream)
        {
            // Windows hands out pipes through ordinary paths; they cannot seek.
            if (!stream.CanSeek) throw NotRegular(path);
            if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);
            // Read at most one byte past the bound: the file may grow while it is read.
            var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) throw TooLarge(path, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096, (long)buffer.Length * 2)));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) throw TooLarge(path, maxBytes);
            return total == buffer.Length ? buffer : buffer[..total];
        }
    }

    /// <summary>Why the path cannot be read as a regular file, or null when it can (or may: the open decides).</summary>
    public static FileReadException? Problem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path)) return new FileReadException(path, "is a folder, not a file");
        if (!File.Exists(path)) return new FileReadException(path, "file not found", notFound: true);
        return IsSpecial(path) ? NotRegular(path) : null;
    }

    /// <summary>Whether the path names something other than a regular file or a folder (a pipe, a device, a socket).</summary>
    public static bool IsSpecial(string path)
    {
        if (OperatingSystem.IsWindows() || statMissing) return false;
        try
        {
            if (Stat(path, out var status) != 0) return false;
            int type = status.Mode & NativeFileStatus.TypeMask;
            return type != NativeFileStatus.RegularFile && type != NativeFileStatus.Directory;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without the portable stat: the open and the size bound still hold.
            statMissing = true;
            return false;
        }
    }

    /// <summary>A file held by another process (Windows sharing, or the advisory lock .NET takes on Unix): worth a retry.</summary>
    public static bool IsSharingError(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException or EndOfStreamException or FileReadException)
            return false;
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33; // sharing or lock violation
        // .NET reports a held lock as the platform's EWOULDBLOCK.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    private static FileReadException NotRegular(string path)
        => new(path, "is not a regular file (a pipe, a device or a socket)");

    private static FileReadException TooLarge(string path, long maxBytes)
        => new(path, maxBytes >= Megabyte && maxBytes % Megabyte == 0
            ? $"is larger than {maxBytes / Megabyte} MB"
            : $"is larger than {maxBytes} bytes");

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out NativeFileStatus status);
}
