using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// A file made for a save to write. On Linux it is the C library's descriptor itself, written,
/// flushed and closed through libc: the runtime's handle is an object, and every save writes a new
/// file, so a save would make garbage on the writer's thread each time. Elsewhere it is the
/// runtime's handle.
/// </summary>
internal readonly partial struct WrittenFile : IDisposable
{
    private const int OWrOnly = 1;
    private const int OCreat = 0x40;
    private const int OTrunc = 0x200;
    private const int OCloExec = 0x80000;
    /// <summary>Read and write for everyone, less the process's umask, as the runtime makes files.</summary>
    private const int Mode = 0x1B6;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EIntr = 4;
    private const int EAcces = 13;
    private const int ENotDir = 20;

    private readonly int descriptor;
    private readonly SafeFileHandle? handle;

    private WrittenFile(int descriptor, SafeFileHandle? handle)
    {
        this.descriptor = descriptor;
        this.handle = handle;
    }

    /// <summary>Creates a file for writing, or empties the one of that name; throws the runtime's kinds of I/O exceptions.</summary>
    public static WrittenFile Create(string path)
    {
        if (!OperatingSystem.IsLinux()) return new WrittenFile(-1, File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None));
        int fd;
        do fd = open(path, OWrOnly | OCreat | OTrunc | OCloExec, Mode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0) throw Failure("open", path, Marshal.GetLastPInvokeError());
        return new WrittenFile(fd, null);
    }

    /// <summary>Writes <paramref name="bytes"/> from the start of the file just made.</summary>
    public unsafe void Write(ReadOnlySpan<byte> bytes, string path)
    {
        if (handle is not null)
        {
            RandomAccess.Write(handle, bytes, 0);
            return;
        }
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = write(descriptor, start + done, bytes.Length - done);
                if (written < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == EIntr) continue;
                    throw Failure("write", path, errno);
                }
                done += (int)written;
            }
        }
    }

    /// <summary>Flushes the file's data to the disk; throws <see cref="IOException"/> when the disk refuses.</summary>
    public void Flush(string path)
    {
        if (handle is not null) FileSync.Flush(handle, path);
        else FileSync.Flush(descriptor, path);
    }

    public void Dispose()
    {
        if (handle is not null) handle.Dispose();
        else if (descriptor >= 0) close(descriptor);
    }

    private static Exception Failure(string call, string path, int errno)
    {
        var why = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            EAcces or EPerm => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})."),
            ENoEnt or ENotDir => new DirectoryNotFoundException($"Could not find a part of the path '{path}' ({why})."),
            _ => new IOException(string.Create(CultureInfo.InvariantCulture, $"{call}(\"{path}\") failed: {why} (errno {errno})")),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
