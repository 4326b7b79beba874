using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>How reading a file with <see cref="SafeFile.Read"/> went.</summary>
public enum SafeReadStatus
{
    /// <summary>The file was read whole.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something is there that is not read: see the problem.</summary>
    Refused,
}

/// <summary>The outcome of <see cref="SafeFile.Read"/>: the bytes when read, else why not in a few words ("it is a named pipe, not a regular file").</summary>
public readonly record struct SafeRead(SafeReadStatus Status, byte[] Bytes, string Problem)
{
    public static SafeRead Missing => new(SafeReadStatus.Missing, [], "");
    public static SafeRead Refused(string problem) => new(SafeReadStatus.Refused, [], problem);
}

/// <summary>
/// Reads and writes the game's own files with the care its saves take. A read takes only a regular
/// file (or a link to one) of a bounded size and never waits: a named pipe, a device, a folder or a
/// file too large is refused with a reason. A write never leaves a half-written file: the bytes go
/// to a temporary file beside the target, are flushed to the disk (a failed flush fails the write
/// and leaves the old file), renamed over the target, and the folder is flushed so the rename
/// itself lasts. A path that is a link is written through: the link's final target is replaced and
/// the link stays.
/// </summary>
public static class SafeFile
{
    /// <summary>The temporary file a write to <paramref name="target"/> goes through, beside it.</summary>
    public static string TemporaryPathFor(string target) => target + ".tmp";

    /// <summary>
    /// Reads the file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/>; <paramref name="whatItIs"/> ("settings file") names it in the reason for a refusal.
    /// </summary>
    public static SafeRead Read(string path, int maxBytes, string whatItIs) => Read(StoreFiles.Real, path, maxBytes, whatItIs);

    /// <summary>Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>; throws the runtime's I/O exceptions when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(StoreFiles.Real, Path.GetFullPath(path), bytes);

    /// <summary>As <see cref="Write"/>, but returns null when written and otherwise why not, in a few words.</summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Write(path, bytes);
            return null;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return LogText.Reason(e);
        }
    }

    internal static SafeRead Read(StoreFiles files, string path, int maxBytes, string whatItIs)
    {
        var entry = files.Inspect(path);
        switch (entry.Kind)
        {
            case EntryKind.Missing:
                return SafeRead.Missing;
            case EntryKind.Folder:
                return SafeRead.Refused("it is a folder, not a file");
            case EntryKind.Other:
                return SafeRead.Refused($"it is {entry.Description}, not a regular file");
            case EntryKind.Unreachable:
                return SafeRead.Refused($"it could not be read ({entry.Description})");
        }
        if (entry.Size > maxBytes) return SafeRead.Refused(TooLarge(entry.Size, maxBytes, whatItIs));

        byte[] bytes;
        try
        {
            bytes = files.ReadAtMost(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SafeRead.Missing;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return SafeRead.Refused($"it could not be read ({LogText.Reason(e)})");
        }
        // It grew after it was looked at, or was swapped for something endless.
        if (bytes.Length > maxBytes) return SafeRead.Refused(TooLarge(null, maxBytes, whatItIs));
        return new SafeRead(SafeReadStatus.Read, bytes, "");
    }

    /// <summary>
    /// The write itself, through <paramref name="files"/>: temporary file made, written, flushed,
    /// renamed over the target, folder flushed. The temporary file is removed when any step before
    /// the rename fails, so the old file is all that is left.
    /// </summary>
    /// <param name="tempOfPath">The temporary path of <paramref name="path"/>, and <paramref name="folderOfPath"/> its folder, when the caller keeps them: used when the path is no link, so a save makes no new text.</param>
    internal static void Write(StoreFiles files, string path, ReadOnlySpan<byte> bytes, string? tempOfPath = null, string? folderOfPath = null)
    {
        string target = files.WriteTarget(path);
        bool isPath = ReferenceEquals(target, path);
        string temp = isPath && tempOfPath is not null ? tempOfPath : TemporaryPathFor(target);
        string folder = isPath && folderOfPath is not null ? folderOfPath : Path.GetDirectoryName(target)!;
        bool tempMade = false;
        try
        {
            using (var file = files.CreateFile(temp))
            {
                tempMade = true;
                files.WriteFile(file, temp, bytes);
                files.SyncFile(file, temp);
            }
            files.Replace(temp, target);
            tempMade = false;
            files.SyncFolder(folder);
        }
        catch (Exception e) when (tempMade && IsFileSystemError(e))
        {
            try { files.Delete(temp); }
            catch (Exception d) when (IsFileSystemError(d)) { }
            throw;
        }
    }

    /// <summary>Why a file is refused for its size; <paramref name="size"/> is null when it is known only to be too large.</summary>
    internal static string TooLarge(long? size, int maxBytes, string whatItIs) => size is not null
        ? string.Create(CultureInfo.InvariantCulture, $"it holds {size:N0} bytes, more than the {maxBytes:N0} a {whatItIs} may hold")
        : string.Create(CultureInfo.InvariantCulture, $"it holds more than the {maxBytes:N0} bytes a {whatItIs} may hold");

    /// <summary>True for the exceptions the file system's calls throw when a file cannot be read or written.</summary>
    public static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
