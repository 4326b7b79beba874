using System.Collections.Concurrent;
using System.Globalization;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Replays;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Keeps the games a session records: each in the data folder's <c>replays/</c> (the newest
/// <see cref="Kept"/>, the oldest removed first) and, with <c>--record FILE</c>, in FILE as well.
/// Files are written by a worker thread of its own, so the frame that ends a game is never held up;
/// each is written whole under a temporary name and then renamed, so a half-written replay never
/// shows. A replay that cannot be written costs one warning and nothing else.
/// </summary>
internal sealed class ReplayArchive : IDisposable
{
    public const int Kept = 20;
    public const string FolderName = "replays";

    private readonly string? folder;
    private readonly string? alsoTo;
    private readonly Log log;
    private readonly BlockingCollection<Job> queue = new();
    private readonly Thread worker;
    private int written;
    // The worker's own, kept from file to file so that the running game saved again and again makes
    // no garbage: the last name written (the running game saved again under its name does not list
    // the folder each time) and its path; the --record file's path.
    private string? lastName;
    private RewrittenFile? inFolder;
    private RewrittenFile? recordFile;

    /// <summary>Called on the writer's thread as it takes each game to write, with the game's number from 0 (tests watch the thread with it).</summary>
    internal Action<int>? BeforeEachWrite { get; init; }

    /// <summary>A game to write: a finished recording, or the running game's copy (released once written).</summary>
    private readonly record struct Job(ReplayRecording? Recording, ReplaySaveCopy? Copy, string Name);

    /// <param name="folder">The replays folder, or null to keep none there (the data folder is not ours).</param>
    /// <param name="alsoTo">The <c>--record</c> file, or null.</param>
    public ReplayArchive(string? folder, string? alsoTo, Log log)
    {
        this.folder = folder;
        this.alsoTo = alsoTo;
        this.log = log;
        worker = new Thread(Work) { IsBackground = true, Name = "Replay writer" };
        worker.Start();
    }

    /// <summary>
    /// Hands a game to the writer; returns at once. A game kept again under the same
    /// <paramref name="name"/> (from <see cref="NewName"/>: the running game, saved as it goes)
    /// replaces its earlier file.
    /// </summary>
    public void Keep(ReplayRecording recording, string? name = null)
    {
        if (recording.FrameCount == 0 || queue.IsAddingCompleted) return;
        queue.Add(new Job(recording, null, name ?? NewName()));
    }

    /// <summary>
    /// Hands the running game's copy to the writer under <paramref name="name"/>, as <see cref="Keep"/>
    /// does a recording; the writer releases the copy once it is written (or at once when it is not taken).
    /// </summary>
    public void KeepRunning(ReplaySaveCopy copy, string name)
    {
        if (copy.FrameCount == 0 || queue.IsAddingCompleted)
        {
            copy.Release();
            return;
        }
        queue.Add(new Job(null, copy, name));
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, for the games handed over to be written.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        queue.CompleteAdding();
        return worker.Join(timeout);
    }

    private void Work()
    {
        var taken = 0;
        // The bytes of the replay being written, kept from file to file; made with the first.
        ReplayFileWriter? files = null;
        foreach (var (recording, copy, name) in queue.GetConsumingEnumerable())
        {
            try
            {
                BeforeEachWrite?.Invoke(taken++);
                var isNew = name != lastName;
                lastName = name;
                if (isNew) inFolder = null;
                // Made once for both files.
                files ??= new ReplayFileWriter(16 * 1024);
                var file = copy is not null
                    ? files.Encode(copy.Header, copy.Frames, copy.FrameCount, copy.FinalHash)
                    : files.Encode(recording!.Header, recording.Frames.Span, recording.FrameCount, recording.FinalHash);
                var frames = copy?.FrameCount ?? recording!.FrameCount;
                if (folder is not null) Write(file, frames, ref inFolder, folder, name, removeOldest: isNew);
                if (alsoTo is not null) Write(file, frames, ref recordFile, alsoTo, null, removeOldest: false);
            }
            finally
            {
                copy?.Release();
            }
        }
    }

    /// <summary>Writes <paramref name="file"/> to <paramref name="target"/>, made first from <paramref name="path"/> (with <paramref name="name"/> in it, when given).</summary>
    private void Write(ReadOnlySpan<byte> file, long frames, ref RewrittenFile? target, string path, string? name, bool removeOldest)
    {
        try
        {
            // Whole or not at all, as the saves are written: a crash never leaves half a replay.
            target ??= new RewrittenFile(name is null ? path : Path.Combine(path, name));
            target.Write(file);
            if (removeOldest) RemoveOldest();
            log.Debug($"Replay written: {LogText.Quote(target.FullPath, '\'')} ({frames} frames).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var shown = name is null ? path : Path.Combine(path, name);
            log.Warning($"The replay of this game could not be written to {LogText.Quote(shown, '\'')}: {e.Message}");
        }
    }

    /// <summary>A name that sorts by time: the moment in UTC, and a count for games that end in the same second.</summary>
    public string NewName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        return FormattableString.Invariant($"game-{stamp}-{Interlocked.Increment(ref written):000}{ReplayFile.Extension}");
    }

    private void RemoveOldest()
    {
        var files = Directory.GetFiles(folder!, "*" + ReplayFile.Extension);
        if (files.Length <= Kept) return;
        Array.Sort(files, (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)) is var byTime and not 0
            ? byTime : string.CompareOrdinal(a, b));
        for (var i = 0; i < files.Length - Kept; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Debug($"An old replay could not be removed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        if (WaitForWrites(TimeSpan.FromSeconds(5))) queue.Dispose();
    }
}
