using System.Runtime.InteropServices;

namespace ToyPress.Engine.Services;

/// <summary>
/// The head of the runtime's own portable stat record (System.Native's FileStatus): flags, mode, owner, size.
/// The struct is padded well past the record's real length so later runtime versions that add members still fit.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 512)]
internal struct NativeFileStatus
{
    public const int TypeMask = 0xF000;
    public const int RegularFile = 0x8000;
    public const int Directory = 0x4000;

    public int Flags;
    public int Mode;
    public uint Uid;
    public uint Gid;
    public long Size;
}
