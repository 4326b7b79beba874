using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Keeps preferences in <c>prefs.json</c> in the game's data folder. Saves never leave a half-written
/// file: the document goes to a temporary file that is flushed to disk and then renamed over the old
/// one, and the folder is synced so the rename itself survives a power cut. Only a regular file of
/// at most <see cref="MaxFileBytes"/> is read; anything else found there, and any file that cannot be
/// read or parsed, is moved aside whole under a name that never overwrites, so a save never replaces
/// something the game could not read. Problems never stop the game; it plays on with the values in
/// memory.
/// </summary>
public sealed class JsonFilePreferenceBackend : IPreferenceBackend
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Largest preferences file read or written, in bytes: one limit for both, so whatever the game
    /// writes it reads again. A real save is under 2 KB; a file far larger is not the game's, and
    /// reading it whole would stall the start.
    /// </summary>
    public const int MaxFileBytes = RoomyFileBytes + (64 << 10);

    /// <summary>
    /// Above this a file read gets one warning: it holds keys the game does not use, and is near
    /// <see cref="MaxFileBytes"/>. Below it, the room to the limit (64 KiB) takes the game's own
    /// values many times over, so a file that was read can always be saved.
    /// </summary>
    public const int RoomyFileBytes = 1 << 20;

    // One fixed name: only one copy of the game writes to a folder (see InstanceLock), and a
    // leftover from a crash is simply replaced or removed at the next start.
    internal static readonly string TempFileName = Path.GetFileName(SafeFile.TemporaryPathFor(FileName));

    private readonly Log log;
    private readonly TimeProvider time;
    private readonly StoreFiles files;
    private readonly string tempPath;
    private readonly bool mayWrite;
    private readonly InstanceLock? instanceLock;
    // The saves' bytes, written by the writer thread into the same buffer every time.
    private readonly PreferenceJson.Writer json = new();
    // Set on the writer thread when another copy takes over the folder, read on the game's.
    private volatile string? whyNotSaving;

    /// <summary>A backend that loads and saves.</summary>
    public JsonFilePreferenceBackend(string dataFolder, Log log) : this(dataFolder, log, TimeProvider.System, StoreFiles.Real, null) { }

    /// <summary>
    /// A backend that loads and saves while this process holds <paramref name="instanceLock"/> on the
    /// folder: before every save it makes sure the lock file is still the one it holds, takes a new
    /// one when the folder or the file was deleted or replaced, and stops saving when another copy
    /// of the game holds it.
    /// </summary>
    public JsonFilePreferenceBackend(string dataFolder, Log log, InstanceLock? instanceLock)
        : this(dataFolder, log, TimeProvider.System, StoreFiles.Real, null, instanceLock) { }

    /// <summary>
    /// A backend that only loads and never changes anything in the folder (no save, no file moved
    /// aside): for a data folder the game cannot lock or write. <paramref name="whyNotSaving"/> says why.
    /// </summary>
    public static JsonFilePreferenceBackend ReadOnly(string dataFolder, Log log, string whyNotSaving)
    {
        ArgumentException.ThrowIfNullOrEmpty(whyNotSaving);
        return new(dataFolder, log, TimeProvider.System, StoreFiles.Real, whyNotSaving);
    }

    internal JsonFilePreferenceBackend(string dataFolder, Log log, TimeProvider time, StoreFiles? files = null, string? whyNotSaving = null,
        InstanceLock? instanceLock = null)
    {
        this.instanceLock = instanceLock;
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        this.log = log;
        this.time = time;
        this.files = files ?? StoreFiles.Real;
        this.whyNotSaving = whyNotSaving;
        mayWrite = whyNotSaving is null;
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        tempPath = Path.Combine(DataFolder, TempFileName);
        if (!mayWrite) return;
        try
        {
            this.files.CreateFolder(DataFolder);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Nothing can be loaded then, and the first save that fails says why.
        }
    }

    /// <summary>The full path of the data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The full path of prefs.json.</summary>
    public string FilePath { get; }

    public string Location => FilePath;

    public string? WhyNotSaving => whyNotSaving;

    public string? SetAsidePath { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        if (mayWrite) RemoveUnfinishedSave();

        var read = SafeFile.Read(files, FilePath, MaxFileBytes, WhatItIs);
        if (read.Status == SafeReadStatus.Missing) return NoValues();
        if (read.Status == SafeReadStatus.Refused) return SetAside(read.Problem);
        byte[] bytes = read.Bytes;

        if (!PreferenceJson.TryRead(bytes, out var values, out string problem)) return SetAside(problem);
        // Read only what can be saved again: written out, texts may take more room than in the file
        // (an emoji is escaped), and a file every save of which is refused would lose every session.
        if (bytes.Length > MaxFileBytes / 3 && PreferenceJson.Write(values, compact: true) is { Length: > MaxFileBytes } rewritten)
            return SetAside(string.Create(CultureInfo.InvariantCulture,
                $"its values would take {rewritten.Length:N0} bytes when saved, more than the {MaxFileBytes:N0} a preferences file may hold"));
        if (bytes.Length > RoomyFileBytes)
            log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Preferences file {LogText.Quote(FilePath)} holds {bytes.Length:N0} bytes, where the game's own values take under 2 KB: ") +
                string.Create(CultureInfo.InvariantCulture,
                $"it holds keys the game does not use, and saves are refused once it would pass {MaxFileBytes:N0} bytes. Remove those keys to keep room."));
        return values;
    }

    public PreferenceSaveResult Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        if (whyNotSaving is not null) return PreferenceSaveResult.Failed(whyNotSaving);

        string note = "";
        try
        {
            var bytes = json.Write(values);
            // A file near the limit is written on one line, so whatever was read can be saved again.
            if (bytes.Length > MaxFileBytes) bytes = json.Write(values, compact: true);
            // Refused rather than written: the next start would set such a file aside.
            if (bytes.Length > MaxFileBytes)
                return PreferenceSaveResult.Failed(string.Create(CultureInfo.InvariantCulture,
                    $"the values take {bytes.Length:N0} bytes, more than the {MaxFileBytes:N0} a preferences file may hold, so the last save is kept") +
                    $"; to save again, remove the keys the game does not use from {LogText.Quote(FilePath)} and start the game again");

            var folder = files.Inspect(DataFolder);
            if (folder.Kind == EntryKind.Missing)
            {
                // Deleted while the game runs: made again, or nothing could ever be saved.
                files.CreateFolder(DataFolder);
                note = $"The data folder {LogText.Quote(DataFolder)} was gone and has been made again.";
            }
            else if (folder.Kind != EntryKind.Folder)
            {
                return PreferenceSaveResult.Failed($"the data folder {LogText.Quote(DataFolder)} is {Describe(folder)}, not a folder");
            }
            if (instanceLock is not null)
            {
                switch (instanceLock.EnsureHeld(out string lockProblem))
                {
                    case InstanceLockCheck.Retaken:
                        note = Sentences(note, $"The lock file {LogText.Quote(instanceLock.FilePath)} was gone or replaced and has been taken again.");
                        break;
                    case InstanceLockCheck.TakenByAnother:
                        // Two copies saving the same folder would undo each other's progress.
                        whyNotSaving = $"another copy of the game took over the data folder {LogText.Quote(DataFolder)} ({lockProblem}), " +
                                       "so this copy stopped saving there";
                        return PreferenceSaveResult.Failed(whyNotSaving);
                    case InstanceLockCheck.Unavailable:
                        return PreferenceSaveResult.Failed($"the data folder cannot be locked again ({lockProblem})");
                }
            }
            if (files.Inspect(tempPath).Kind == EntryKind.Folder)
                return PreferenceSaveResult.Failed($"a folder {LogText.Quote(tempPath)} is in the way of the temporary file");
            if (files.Inspect(FilePath).Kind == EntryKind.Folder)
                return PreferenceSaveResult.Failed($"{LogText.Quote(FilePath)} is a folder, not a file");

            SafeFile.Write(files, FilePath, bytes.Span, tempPath, DataFolder);
        }
        catch (Exception e)
        {
            // Whatever went wrong (disk full, a failed flush, folder gone or read-only, a value
            // that cannot be written), the old file is untouched because only the finished and
            // flushed temporary file is ever renamed over it.
            return PreferenceSaveResult.Failed(LogText.Reason(e));
        }
        return PreferenceSaveResult.Saved(note);
    }

    public void Dispose()
    {
        // Nothing is held open between saves.
    }

    private static Dictionary<string, PreferenceValue> NoValues() => new(StringComparer.Ordinal);

    private const string WhatItIs = "preferences file";

    private static string Sentences(string first, string second) => first.Length == 0 ? second : first + " " + second;

    private static string Describe(Entry entry) => entry.Kind switch
    {
        EntryKind.File => "a file",
        EntryKind.Unreachable => $"unreachable ({entry.Description})",
        _ => entry.Description,
    };

    // A temporary file only exists when a save was cut short; it is never renamed into place, so
    // it may be incomplete and is never read. A folder of that name would stop every save: an
    // empty one is removed, one with something in it is moved aside.
    private void RemoveUnfinishedSave()
    {
        var entry = files.Inspect(tempPath);
        if (entry.Kind == EntryKind.Missing) return;
        if (entry.Kind != EntryKind.Folder)
        {
            if (TryDelete(tempPath)) log.Debug($"Removed an unfinished save {LogText.Quote(tempPath)} left by an earlier run.");
            return;
        }
        if (TryDelete(tempPath))
        {
            log.Debug($"Removed an empty folder {LogText.Quote(tempPath)} that was in the way of saving.");
            return;
        }
        if (TryMoveAside(tempPath, out string target, out string error))
            log.Warning($"A folder {LogText.Quote(tempPath)} was in the way of saving; moved it to {LogText.Quote(target)}.");
        else
            log.Warning($"A folder {LogText.Quote(tempPath)} is in the way of saving and could not be moved aside ({error}); " +
                        "saves fail until it is removed.");
    }

    /// <summary>Moves the file aside as bad; where that fails, the game plays on without saving.</summary>
    private Dictionary<string, PreferenceValue> SetAside(string problem)
    {
        if (!mayWrite)
        {
            log.Warning($"Preferences file {LogText.Quote(FilePath)} could not be used ({problem}); started from default values " +
                        "and left it as it is.");
            return NoValues();
        }
        if (TryMoveAside(FilePath, out string target, out string error))
        {
            SetAsidePath = target;
            log.Warning($"Preferences file {LogText.Quote(FilePath)} could not be used ({problem}); " +
                        $"moved it to {LogText.Quote(target)} and started from default values.");
            return NoValues();
        }
        whyNotSaving = $"the preferences file {LogText.Quote(FilePath)} could not be used and could not be moved aside, so the game does not overwrite it";
        log.Warning($"Preferences file {LogText.Quote(FilePath)} could not be used ({problem}) and could not be moved aside " +
                    $"({error}); the game plays on from default values without saving, so that file is left as it is.");
        return NoValues();
    }

    private bool TryMoveAside(string path, out string target, out string error)
    {
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string firstChoice = $"{path}.bad-{stamp}";
        for (int attempt = 1; ; attempt++)
        {
            target = attempt == 1 ? firstChoice : firstChoice + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (files.Inspect(target).Kind != EntryKind.Missing) continue;
            try
            {
                // Never overwrites: an earlier bad file under the same name is kept.
                files.MoveAside(path, target);
                error = "";
                return true;
            }
            catch (IOException) when (files.Inspect(target).Kind != EntryKind.Missing)
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                error = LogText.Reason(e);
                return false;
            }
        }
    }

    private bool TryDelete(string path)
    {
        try
        {
            files.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return false;
        }
    }

    internal static bool IsFileSystemError(Exception e) => SafeFile.IsFileSystemError(e);
}
