using System.Runtime.InteropServices;

namespace Coachline.Engine;

internal enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A device, FIFO or socket: never a save file.</summary>
    Special,
}

/// <summary>
/// What a path holds, and enough of its identity (device, inode, size, times) to notice when the
/// file under a path is no longer the one that was there before, even if a copy kept its name.
/// </summary>
internal readonly record struct FileStatus(FileKind Kind, ulong Device, ulong Inode, long Size, long ModifiedNs, long ChangedNs)
{
    public static readonly FileStatus Missing = new(FileKind.Missing, 0, 0, 0, 0, 0);

    public bool Exists => Kind != FileKind.Missing;

    /// <summary>Whether two looks at a regular file saw the same file with the same contents.</summary>
    public bool SameFileAs(FileStatus other) =>
        Kind == other.Kind && Device == other.Device && Inode == other.Inode && Size == other.Size && ModifiedNs == other.ModifiedNs;

    /// <summary>Follows links, like opening the path would. Throws IOException when the path cannot be examined.</summary>
    public static FileStatus Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Linux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: the portable answer below is good enough.
            }
        }
        return Portable(path);
    }

    private const int AtCurrentFolder = -100;
    private const uint BasicStats = 0x7ff;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    private static FileStatus Linux(string path)
    {
        if (statx(AtCurrentFolder, path, 0, BasicStats, out StatxBuffer buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NotAFolder)
                return Missing;
            throw new IOException($"cannot examine {path}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        FileKind kind = (buffer.Mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Special,
        };
        return new FileStatus(kind, ((ulong)buffer.DeviceMajor << 32) | buffer.DeviceMinor, buffer.Inode, (long)buffer.Size,
            buffer.ModifiedSeconds * 1_000_000_000 + buffer.ModifiedNanoseconds,
            buffer.ChangedSeconds * 1_000_000_000 + buffer.ChangedNanoseconds);
    }

    private static FileStatus Portable(string path)
    {
        if (Directory.Exists(path))
            return new FileStatus(FileKind.Folder, 0, 0, 0, 0, 0);
        var info = new FileInfo(path);
        if (!info.Exists)
            return Missing;
        long modified = (info.LastWriteTimeUtc.Ticks - DateTime.UnixEpoch.Ticks) * 100;
        return new FileStatus(FileKind.Regular, 0, (ulong)info.CreationTimeUtc.Ticks, info.Length, modified, modified);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, out StatxBuffer buffer);

    // struct statx from <linux/stat.h>; the same layout on every architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(40)] public ulong Size;
        [FieldOffset(96)] public long ChangedSeconds;
        [FieldOffset(104)] public uint ChangedNanoseconds;
        [FieldOffset(112)] public long ModifiedSeconds;
        [FieldOffset(120)] public uint ModifiedNanoseconds;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }
}
