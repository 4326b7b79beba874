using System.Globalization;
using System.Runtime.InteropServices;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Flushes a folder's entries to disk. A rename only changes the folder; until the folder itself is
/// synced, a crash can leave the old name, or an empty file, behind. .NET cannot open a folder, so
/// on Linux and macOS this calls libc directly; on Windows the rename is left to the file system.
/// </summary>
internal static partial class DirectorySync
{
    private const int ORdOnly = 0;
    private const int EIntr = 4;
    private const int EInval = 22;

    /// <summary>Syncs the folder; throws <see cref="IOException"/> when the folder cannot be opened or synced.</summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;

        int fd;
        do fd = open(folder, ORdOnly | DirectoryFlag());
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0) throw Failure("open", folder, Marshal.GetLastPInvokeError());

        try
        {
            if (fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot sync a folder at all and say so with EINVAL (or ENOTSUP);
                // there is nothing more to do there, and the rename itself has already happened.
                if (errno == EInval || errno == NotSupported()) return;
                throw Failure("fsync", folder, errno);
            }
        }
        finally
        {
            close(fd);
        }
    }

    // O_DIRECTORY differs between systems and, on Linux, between processor families.
    private static int DirectoryFlag()
    {
        if (OperatingSystem.IsMacOS()) return 0x100000;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
            _ => 0x10000,
        };
    }

    private static int NotSupported() => OperatingSystem.IsMacOS() ? 45 : 95;

    private static IOException Failure(string call, string folder, int errno) =>
        new(string.Create(CultureInfo.InvariantCulture,
            $"{call}(\"{folder}\") failed: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})"));

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
