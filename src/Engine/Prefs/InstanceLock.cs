using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>How taking the data folder's lock went.</summary>
public enum InstanceLockStatus
{
    /// <summary>This process holds the lock.</summary>
    Acquired,
    /// <summary>Another process (another copy of the game) holds it.</summary>
    HeldByAnother,
    /// <summary>The lock cannot be taken here at all: the folder or its lock file cannot be made or opened.</summary>
    Unavailable,
}

/// <summary>What <see cref="InstanceLock.EnsureHeld"/> found.</summary>
public enum InstanceLockCheck
{
    /// <summary>The lock file at the path is the one this process holds.</summary>
    Held,
    /// <summary>The lock file had gone or been replaced, and this process has locked the new one.</summary>
    Retaken,
    /// <summary>The lock file had gone or been replaced, and another process holds the new one.</summary>
    TakenByAnother,
    /// <summary>The lock file had gone or been replaced, and the new one cannot be locked now (see the problem).</summary>
    Unavailable,
}

/// <summary>The outcome of <see cref="InstanceLock.Acquire"/>: the lock when acquired, else why not.</summary>
public readonly record struct InstanceLockAttempt(InstanceLockStatus Status, InstanceLock? Lock, string Problem);

/// <summary>
/// Keeps a second copy of the game off the same data folder: two copies saving the same
/// prefs.json would silently undo each other's changes. The lock is an exclusive flock on
/// <c>prefs.lock</c> in the data folder on Linux and macOS (a share lock on Windows), which the
/// operating system also releases when the process dies, so a crash never leaves the folder
/// locked. The flock is taken through the C library itself: the runtime's own file locking can be
/// switched off by an environment variable, and the game's lock must not be.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "prefs.lock";

    // The open lock file: a descriptor holding the flock, or on Windows the stream holding the share lock.
    private IDisposable? handle;
    // Checks come from the store's writer thread, the release from the game's.
    private readonly object gate = new();

    private InstanceLock(IDisposable handle, string filePath)
    {
        this.handle = handle;
        FilePath = filePath;
    }

    /// <summary>The full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>Takes the lock on the folder, creating the folder if needed; true when this process now holds it.</summary>
    public static bool TryAcquire(string dataFolder, [NotNullWhen(true)] out InstanceLock? lockHandle)
    {
        lockHandle = Acquire(dataFolder).Lock;
        return lockHandle is not null;
    }

    /// <summary>
    /// Takes the lock on the folder, creating the folder if needed, and tells apart a folder another
    /// copy holds from one that cannot be locked at all (a read-only folder, say).
    /// </summary>
    public static InstanceLockAttempt Acquire(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (JsonFilePreferenceBackend.IsFileSystemError(e))
        {
            return Unavailable($"the data folder cannot be made ({LogText.Reason(e)})");
        }
        if (Directory.Exists(path)) return Unavailable($"its lock file {LogText.Quote(path)} is a folder");

        // The file is left in place on release: deleting it would let a process that opened the
        // old file and one that creates a new one both believe they hold the lock.
        return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? AcquireWithFlock(path) : AcquireWithShareMode(path);
    }

    private static InstanceLockAttempt AcquireWithFlock(string path)
    {
        int fd = Posix.OpenForLocking(path, out string problem);
        if (fd < 0) return Unavailable(problem);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        switch (Posix.TryLockExclusive(fd, out problem))
        {
            case true:
                return new(InstanceLockStatus.Acquired, new InstanceLock(handle, path), "");
            case false:
                handle.Dispose();
                return new(InstanceLockStatus.HeldByAnother, null, "another process holds it");
            default:
                handle.Dispose();
                return Unavailable($"its lock file {LogText.Quote(path)} cannot be locked ({problem})");
        }
    }

    private static InstanceLockAttempt AcquireWithShareMode(string path)
    {
        const int SharingViolation = unchecked((int)0x80070020);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new(InstanceLockStatus.Acquired, new InstanceLock(stream, path), "");
        }
        catch (IOException e) when (e.HResult == SharingViolation)
        {
            return new(InstanceLockStatus.HeldByAnother, null, "another process holds it");
        }
        catch (Exception e) when (JsonFilePreferenceBackend.IsFileSystemError(e))
        {
            return Unavailable($"its lock file cannot be opened ({LogText.Reason(e)})");
        }
    }

    private static InstanceLockAttempt Unavailable(string problem) => new(InstanceLockStatus.Unavailable, null, problem);

    /// <summary>
    /// Makes sure the lock file now at <see cref="FilePath"/> is the one this process holds (same
    /// device and inode). A flock holds on the open file, not on its name: when the data folder or
    /// the lock file is deleted or replaced under a running game, a second copy could lock the new
    /// file and both would save. So a lock file that is no longer this process's is locked again,
    /// making the folder first when it is gone; when another process holds the new one, the caller
    /// must stop writing. Checked before every save. On systems without statx this trusts the lock.
    /// </summary>
    public InstanceLockCheck EnsureHeld(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return InstanceLockCheck.Held;
        lock (gate)
        {
            if (handle is not SafeFileHandle held) return InstanceLockCheck.Held;
            if (IsAtPath(held)) return InstanceLockCheck.Held;

            var folder = Path.GetDirectoryName(FilePath)!;
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (SafeFile.IsFileSystemError(e))
            {
                problem = $"the data folder cannot be made again ({LogText.Reason(e)})";
                return InstanceLockCheck.Unavailable;
            }
            var attempt = AcquireWithFlock(FilePath);
            switch (attempt.Status)
            {
                case InstanceLockStatus.Acquired:
                    var taken = (SafeFileHandle)attempt.Lock!.handle!;
                    attempt.Lock.handle = null;
                    held.Dispose();
                    handle = taken;
                    return InstanceLockCheck.Retaken;
                case InstanceLockStatus.HeldByAnother:
                    problem = $"its lock file {LogText.Quote(FilePath)} was replaced and another copy of the game holds the new one";
                    return InstanceLockCheck.TakenByAnother;
                default:
                    problem = attempt.Problem;
                    return InstanceLockCheck.Unavailable;
            }
        }
    }

    private bool IsAtPath(SafeFileHandle held)
    {
        bool added = false;
        try
        {
            held.DangerousAddRef(ref added);
            var mine = LinuxFileStatus.Identity(null, (int)held.DangerousGetHandle());
            // Without an answer for the open file there is nothing to compare: trust the lock.
            return mine is null || mine == LinuxFileStatus.Identity(FilePath);
        }
        finally
        {
            if (added) held.DangerousRelease();
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            handle?.Dispose();
            handle = null;
        }
    }

    /// <summary>open and flock from the C library, with the few constants they need here.</summary>
    private static partial class Posix
    {
        private const int ORdWr = 2;
        private const int EPerm = 1;
        private const int ENoEnt = 2;
        private const int EIntr = 4;
        private const int EAccess = 13;
        private const int LockExclusive = 2;
        private const int LockNonBlocking = 4;

        private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        private static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;

        /// <summary>Opens the lock file, creating it when missing; a descriptor, or -1 and why not.</summary>
        public static int OpenForLocking(string path, out string problem)
        {
            problem = "";
            for (int attempt = 0; attempt < 3; attempt++)
            {
                int fd;
                do fd = open(path, ORdWr | CloseOnExec);
                while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
                if (fd >= 0) return fd;

                int errno = Marshal.GetLastPInvokeError();
                if (errno == EAccess || errno == EPerm)
                {
                    problem = $"its lock file {LogText.Quote(path)} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}); " +
                              "it was probably made by a run as another user (with sudo, say): remove that file, or give it " +
                              "back to your user with chown, and start the game again";
                    return -1;
                }
                if (errno != ENoEnt)
                {
                    problem = $"its lock file {LogText.Quote(path)} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})";
                    return -1;
                }
                // Made by the runtime, which passes the file mode the C call would take as a
                // variable argument; then opened again above. Made by someone else meanwhile is fine.
                try
                {
                    new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
                }
                catch (IOException) when (File.Exists(path))
                {
                }
                catch (Exception e) when (JsonFilePreferenceBackend.IsFileSystemError(e))
                {
                    problem = $"its lock file {LogText.Quote(path)} cannot be made ({LogText.Reason(e)})";
                    return -1;
                }
            }
            problem = $"its lock file {LogText.Quote(path)} keeps disappearing";
            return -1;
        }

        /// <summary>True when locked, false when another process holds the lock, null (and why) when it cannot be locked.</summary>
        public static bool? TryLockExclusive(int fd, out string problem)
        {
            problem = "";
            int result;
            do result = flock(fd, LockExclusive | LockNonBlocking);
            while (result != 0 && Marshal.GetLastPInvokeError() == EIntr);
            if (result == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == WouldBlock) return false;
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int flock(int fd, int operation);
    }
}
