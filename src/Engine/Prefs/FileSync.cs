using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Flushes an open file's data to the disk and says when that failed. On Linux and macOS this is
/// the C library's fsync with its result checked: the runtime's own flush has been seen to return
/// normally while the disk reported an input/output error, and a save that renames an unflushed
/// file into place can leave an empty file after a power cut.
/// </summary>
internal static partial class FileSync
{
    private const int EIntr = 4;

    /// <summary>Flushes the file; throws <see cref="IOException"/> naming <paramref name="path"/> when the disk refuses.</summary>
    public static void Flush(SafeFileHandle file, string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            RandomAccess.FlushToDisk(file);
            return;
        }
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            Flush((int)file.DangerousGetHandle(), path);
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>Flushes the file open as descriptor <paramref name="fd"/> (Linux and macOS).</summary>
    public static void Flush(int fd, string path)
    {
        int result;
        do result = fsync(fd);
        while (result != 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (result == 0) return;
        int errno = Marshal.GetLastPInvokeError();
        throw new IOException(string.Create(CultureInfo.InvariantCulture,
            $"fsync(\"{path}\") failed: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})"));
    }

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);
}
