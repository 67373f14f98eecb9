using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ToyPress.Engine.Services;

/// <summary>Whether an open file and a path are the same file (Unix: device and inode), through the runtime's own portable stat.</summary>
internal static partial class NativeFiles
{
    // The runtime's record has the device at byte 88, then the inode (one version puts the special-file device
    // between them): comparing bytes 88 to 112 covers the device and the inode in either layout.
    private const int IdentityStart = 88, IdentityEnd = 112;

    /// <summary>False when they differ, when either cannot be looked at, or where this cannot be told (then nothing is taken).</summary>
    public static bool SameFile(SafeFileHandle handle, string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var open = default(NativeFileStatus);
            var named = default(NativeFileStatus);
            if (FStat(handle, ref open) != 0 || Stat(path, ref named) != 0) return false;
            var a = MemoryMarshal.AsBytes(new Span<NativeFileStatus>(ref open))[IdentityStart..IdentityEnd];
            var b = MemoryMarshal.AsBytes(new Span<NativeFileStatus>(ref named))[IdentityStart..IdentityEnd];
            return a.SequenceEqual(b) && !a.SequenceEqual(new byte[a.Length]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static partial int FStat(SafeFileHandle fd, ref NativeFileStatus status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref NativeFileStatus status);
}
