namespace CapsuleGuard.Engine.Prefs;

/// <summary>What sits at a path, as far as the store cares.</summary>
internal enum EntryKind
{
    /// <summary>Nothing (or a path through something that is not a folder).</summary>
    Missing,
    /// <summary>A regular file, or a link to one.</summary>
    File,
    /// <summary>A folder, or a link to one.</summary>
    Folder,
    /// <summary>Anything else: a pipe, a device, a socket, a link to nothing.</summary>
    Other,
    /// <summary>Something that could not be looked at (a link loop, no permission on the way).</summary>
    Unreachable,
}

/// <summary>The result of looking at a path: its kind, its size for files, and a few words for the rest.</summary>
internal readonly record struct Entry(EntryKind Kind, long Size = 0, string Description = "")
{
    public static readonly Entry Missing = new(EntryKind.Missing);
}

/// <summary>
/// The file-system calls the file backend makes, in one place so tests can put a failing or slow
/// disk under the real backend. <see cref="Inspect"/> reports problems in its result; the other
/// methods throw the runtime's usual exceptions.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Real = new();

    /// <summary>
    /// Looks at a path, following links, without opening it: opening a named pipe waits for a
    /// writer for ever, and a device such as /dev/zero never ends.
    /// </summary>
    public virtual Entry Inspect(string path) => OperatingSystem.IsLinux() ? LinuxFileStatus.Inspect(path) : InspectPortably(path);

    /// <summary>
    /// Reads a file, or its first <paramref name="maxBytes"/> + 1 bytes when it is longer. Opened
    /// without waiting, and never read past the limit, so even something that replaced the checked
    /// file since (a pipe, a device) neither hangs nor fills the memory.
    /// </summary>
    public virtual byte[] ReadAtMost(string path, int maxBytes)
    {
        using var stream = NonBlockingOpen.ForReading(path);
        long expected = stream.CanSeek ? stream.Length : 0;
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(expected, 4096))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>Creates a file for writing, or empties the one of that name.</summary>
    public virtual WrittenFile CreateFile(string path) => WrittenFile.Create(path);

    /// <summary>Writes <paramref name="bytes"/> at the start of a file just made by <see cref="CreateFile"/>.</summary>
    public virtual void WriteFile(WrittenFile file, string path, ReadOnlySpan<byte> bytes) => file.Write(bytes, path);

    /// <summary>Flushes a file's data to the disk; throws when the disk reports a failure.</summary>
    public virtual void SyncFile(WrittenFile file, string path) => file.Flush(path);

    /// <summary>
    /// Where a write to <paramref name="path"/> lands: when it is a link to a regular file (a save
    /// kept in a synced folder, say), that file, so the link stays and the file it names is
    /// updated; otherwise the path itself. A link to anything else (a device, a folder, nothing) is
    /// never written through: the write replaces the link.
    /// </summary>
    public virtual string WriteTarget(string path)
    {
        // The usual case, a plain file, is told without making anything: a save every few seconds makes no garbage.
        if (OperatingSystem.IsLinux() && LinuxFileStatus.IsLink(path) == false) return path;
        try
        {
            if (new FileInfo(path).LinkTarget is null) return path;
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target is null) return path;
            string full = Path.GetFullPath(target.FullName);
            return Inspect(full).Kind == EntryKind.File ? full : path;
        }
        catch (Exception e) when (SafeFile.IsFileSystemError(e))
        {
            // A link loop or an unreadable link.
            return path;
        }
    }

    /// <summary>Renames a file over another one in one step.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    /// <summary>Renames whatever is at <paramref name="source"/> (file, folder, link, pipe); never overwrites.</summary>
    public virtual void MoveAside(string source, string target)
    {
        if (Directory.Exists(source)) Directory.Move(source, target);
        else File.Move(source, target, overwrite: false);
    }

    public virtual void SyncFolder(string folder) => DirectorySync.Flush(folder);

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>Removes a file, link or pipe; a folder only when it is empty.</summary>
    public virtual void Delete(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Delete(path, recursive: false);
        else File.Delete(path);
    }

    // Where there is no statx: the runtime tells files from folders, but not pipes or devices.
    internal static Entry InspectPortably(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new Entry(EntryKind.Folder);
            var info = new FileInfo(path);
            if (info.Exists) return new Entry(EntryKind.File, info.Length);
            return info.LinkTarget is null ? Entry.Missing : new Entry(EntryKind.Other, 0, "a link to a file that does not exist");
        }
        catch (Exception e) when (JsonFilePreferenceBackend.IsFileSystemError(e))
        {
            return new Entry(EntryKind.Unreachable, 0, e.Message.ReplaceLineEndings(" "));
        }
    }
}
