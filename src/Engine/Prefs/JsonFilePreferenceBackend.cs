using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// Keeps preferences in <c>prefs.json</c> in the game's data folder. Saves never leave a half-written
/// file: the document goes to a temporary file that is flushed to disk and then renamed over the old
/// one, and the folder is synced so the rename itself survives a power cut. Problems with the disk
/// or the file are logged and never stop the game; it plays on with the values in memory.
/// </summary>
public sealed class JsonFilePreferenceBackend : IPreferenceBackend
{
    public const string FileName = "prefs.json";

    // One fixed name: only one copy of the game writes to a folder (see InstanceLock), and a
    // leftover from a crash is simply replaced or removed at the next start.
    internal const string TempFileName = FileName + ".tmp";

    private readonly Log log;
    private readonly TimeProvider time;
    private readonly string tempPath;
    private bool saveFailureReported;

    public JsonFilePreferenceBackend(string dataFolder, Log log) : this(dataFolder, log, TimeProvider.System) { }

    internal JsonFilePreferenceBackend(string dataFolder, Log log, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        this.log = log;
        this.time = time;
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        tempPath = Path.Combine(DataFolder, TempFileName);
        try
        {
            Directory.CreateDirectory(DataFolder);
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

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        RemoveUnfinishedSave();

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return NoValues();
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            log.Warning($"Preferences file \"{FilePath}\" could not be read ({OneLine(e.Message)}); starting from default values.");
            return NoValues();
        }

        if (PreferenceJson.TryRead(bytes, out var values, out string problem)) return values;
        MoveAside(problem);
        return NoValues();
    }

    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        bool tempWritten = false;
        try
        {
            byte[] bytes = PreferenceJson.Write(values);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempWritten = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            tempWritten = false;
            DirectorySync.Flush(DataFolder);
        }
        catch (Exception e)
        {
            // Whatever went wrong (disk full, folder gone or read-only, a value that cannot be
            // written), the old file is untouched because only the finished temporary file is
            // ever renamed over it.
            if (tempWritten) TryDelete(tempPath);
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log.Warning($"Could not save preferences to \"{FilePath}\" ({OneLine(e.Message)}); " +
                            "the game keeps them in memory and will keep trying. " +
                            "This is not reported again until a save succeeds.");
            }
            return false;
        }

        if (saveFailureReported)
        {
            saveFailureReported = false;
            log.Info($"Preferences saved to \"{FilePath}\" again after earlier failures.");
        }
        return true;
    }

    public void Dispose()
    {
        // Nothing is held open between saves.
    }

    private static Dictionary<string, PreferenceValue> NoValues() => new(StringComparer.Ordinal);

    // A temporary file only exists when a save was cut short; it is never renamed into place, so
    // it may be incomplete and is never read.
    private void RemoveUnfinishedSave()
    {
        if (!File.Exists(tempPath)) return;
        if (TryDelete(tempPath)) log.Debug($"Removed an unfinished save \"{tempPath}\" left by an earlier run.");
    }

    private void MoveAside(string problem)
    {
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string firstChoice = $"{FilePath}.bad-{stamp}";
        for (int attempt = 1; ; attempt++)
        {
            string target = attempt == 1 ? firstChoice : firstChoice + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // Never overwrites: an earlier bad file under the same name is kept.
                File.Move(FilePath, target, overwrite: false);
                log.Warning($"Preferences file \"{FilePath}\" could not be used ({problem}); " +
                            $"moved it to \"{target}\" and started from default values.");
                return;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                log.Warning($"Preferences file \"{FilePath}\" could not be used ({problem}) and could not be " +
                            $"moved aside ({OneLine(e.Message)}); started from default values, and the next " +
                            "save replaces it.");
                return;
            }
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return false;
        }
    }

    internal static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
