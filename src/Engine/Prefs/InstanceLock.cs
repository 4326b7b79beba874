using System.Diagnostics.CodeAnalysis;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Keeps a second copy of the game off the same data folder: two copies saving the same
/// prefs.json would silently undo each other's changes. The lock is an exclusive handle on
/// <c>prefs.lock</c> in the data folder (an flock on Linux and macOS, a share lock on Windows),
/// which the operating system also releases when the process dies, so a crash never leaves the
/// folder locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private FileStream? stream;

    private InstanceLock(FileStream stream, string filePath)
    {
        this.stream = stream;
        FilePath = filePath;
    }

    /// <summary>The full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on the folder, creating the folder if needed. False when another process holds
    /// it, or the lock file cannot be created there at all; the host then tells the player and exits.
    /// </summary>
    public static bool TryAcquire(string dataFolder, [NotNullWhen(true)] out InstanceLock? lockHandle)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        lockHandle = null;
        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // The file is left in place on release: deleting it would let a process that opened the
            // old file and one that creates a new one both believe they hold the lock.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lockHandle = new InstanceLock(stream, path);
            return true;
        }
        catch (Exception e) when (JsonFilePreferenceBackend.IsFileSystemError(e))
        {
            return false;
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
