using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Opens a file for reading without ever waiting: on Linux and macOS with O_NONBLOCK, so that a named
/// pipe put in place of a checked file after the check opens at once (and reads as empty) instead of
/// waiting for a writer for ever. Regular files read as usual with the flag.
/// </summary>
internal static partial class NonBlockingOpen
{
    private const int ORdOnly = 0;
    private const int ENoEnt = 2;
    private const int EIntr = 4;
    private const int ENotDir = 20;

    private static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    public static FileStream ForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

        int fd;
        do fd = open(path, ORdOnly | NonBlocking | CloseOnExec);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == ENoEnt || errno == ENotDir) throw new FileNotFoundException(why, path);
            if (errno == 13) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why}).");
            throw new IOException($"{why} ('{path}')");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
