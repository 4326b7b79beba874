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
    private readonly BlockingCollection<(ReplayRecording Recording, string Name)> queue = new();
    private readonly Thread worker;
    private int written;
    // The worker's own: the bytes of the replay being written, reused; and the last name written,
    // so that the running game saved again under its name does not list the folder each time.
    private readonly MemoryStream bytes = new();
    private string? lastName;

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
        queue.Add((recording, name ?? NewName()));
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, for the games handed over to be written.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        queue.CompleteAdding();
        return worker.Join(timeout);
    }

    private void Work()
    {
        foreach (var (recording, name) in queue.GetConsumingEnumerable())
        {
            var isNew = name != lastName;
            lastName = name;
            if (folder is not null) Write(recording, Path.Combine(folder, name), removeOldest: isNew);
            if (alsoTo is not null) Write(recording, alsoTo, removeOldest: false);
        }
    }

    private void Write(ReplayRecording recording, string path, bool removeOldest)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } directory) Directory.CreateDirectory(directory);
            // Whole or not at all, as the saves are written: a crash never leaves half a replay.
            bytes.SetLength(0);
            recording.WriteTo(bytes);
            SafeFile.Write(path, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            if (removeOldest) RemoveOldest();
            log.Debug($"Replay written: {LogText.Quote(path, '\'')} ({recording.FrameCount} frames).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"The replay of this game could not be written to {LogText.Quote(path, '\'')}: {e.Message}");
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
