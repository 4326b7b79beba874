using System.Globalization;
using System.Runtime.InteropServices;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Linux's statx: unlike stat, its record has the same layout on every processor family, so it
/// can be read without a C header.
/// </summary>
internal static partial class LinuxFileStatus
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const uint StatxIno = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int InoOffset = 32;
    private const int DevMajorOffset = 136;
    private const int DevMinorOffset = 140;
    private const int RecordBytes = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;

    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EIntr = 4;
    private const int ENotDir = 20;
    private const int ENoSys = 38;

    public static Entry Inspect(string path)
    {
        Span<byte> record = stackalloc byte[RecordBytes];
        int errno = Call(path, followLinks: true, record);
        if (errno == -1) return StoreFiles.InspectPortably(path);
        if (errno == ENoEnt)
        {
            // Nothing there, or a link whose target is missing.
            return Call(path, followLinks: false, record) == 0
                ? new Entry(EntryKind.Other, 0, "a link to a file that does not exist")
                : Entry.Missing;
        }
        if (errno == ENotDir) return Entry.Missing;
        if (errno != 0) return new Entry(EntryKind.Unreachable, 0, Marshal.GetPInvokeErrorMessage(errno));

        int type = BitConverter.ToUInt16(record[ModeOffset..]) & 0xF000;
        long size = (long)BitConverter.ToUInt64(record[SizeOffset..]);
        return type switch
        {
            0x8000 => new Entry(EntryKind.File, size),
            0x4000 => new Entry(EntryKind.Folder),
            0x1000 => new Entry(EntryKind.Other, 0, "a named pipe"),
            0x2000 or 0x6000 => new Entry(EntryKind.Other, 0, "a device"),
            0xC000 => new Entry(EntryKind.Other, 0, "a socket"),
            _ => new Entry(EntryKind.Other, 0, "an entry of type " + type.ToString("X", CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>
    /// The device and inode of the file at <paramref name="path"/> (links followed), or of the open
    /// descriptor <paramref name="fd"/> when the path is null; null when it cannot be looked at
    /// (nothing there, or no statx).
    /// </summary>
    public static (ulong Device, ulong Inode)? Identity(string? path, int fd = AtFdCwd)
    {
        Span<byte> record = stackalloc byte[RecordBytes];
        int result;
        try
        {
            do result = statx(path is null ? fd : AtFdCwd, path ?? "", path is null ? AtEmptyPath : 0, StatxIno, ref MemoryMarshal.GetReference(record));
            while (result != 0 && Marshal.GetLastPInvokeError() == EIntr);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        ulong device = ((ulong)BitConverter.ToUInt32(record[DevMajorOffset..]) << 32) | BitConverter.ToUInt32(record[DevMinorOffset..]);
        return (device, BitConverter.ToUInt64(record[InoOffset..]));
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link, false when it is something else or nothing; null when it cannot be looked at.</summary>
    public static bool? IsLink(string path)
    {
        Span<byte> record = stackalloc byte[RecordBytes];
        int errno = Call(path, followLinks: false, record);
        if (errno == ENoEnt || errno == ENotDir) return false;
        if (errno != 0) return null;
        return (BitConverter.ToUInt16(record[ModeOffset..]) & 0xF000) == 0xA000;
    }

    /// <summary>0, an errno, or -1 when this system has no statx.</summary>
    private static int Call(string path, bool followLinks, Span<byte> record)
    {
        try
        {
            int result;
            do result = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, ref MemoryMarshal.GetReference(record));
            while (result != 0 && Marshal.GetLastPInvokeError() == EIntr);
            if (result == 0) return 0;
            int errno = Marshal.GetLastPInvokeError();
            // Some container sandboxes refuse the call itself with EPERM rather than ENOSYS;
            // looking at a path never fails that way otherwise.
            if (errno != ENoSys && errno != EPerm) return errno;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx.
        }
        return -1;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirFd, string path, int flags, uint mask, ref byte record);
}
