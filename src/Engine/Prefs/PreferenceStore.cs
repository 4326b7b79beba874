using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// The game's persistent key-to-value store: text keys to 32-bit integers and texts. A key never
/// written reads 0 or "". Keys are compared exactly (ordinal, never normalised or case-folded).
/// Reads and writes work in memory. Saves happen at most about once a second while values change
/// (<see cref="Tick"/>) and at every <see cref="Flush"/> (scene loads and exit); each one hands a
/// copy of all values to a writer thread, so a frame never waits for the disk (and, once the copy
/// has grown to the store's size, allocates nothing for it). Only
/// <see cref="FlushAndWait"/> (and <see cref="Dispose"/>) wait, at exit.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Shortest time between two saves while values keep changing, in seconds.</summary>
    public const double SaveIntervalSeconds = 1.0;

    /// <summary>
    /// Shortest time between two saves while only keys marked with <see cref="SaveRarely"/> change
    /// (a clock that counts every second): an idle game does not write its file every second.
    /// </summary>
    public const double RareSaveIntervalSeconds = 10.0;

    /// <summary>How long <see cref="Dispose"/> waits for the last save, when no <see cref="FlushAndWait"/> came before it.</summary>
    public static readonly TimeSpan DefaultExitWait = TimeSpan.FromSeconds(30);

    /// <summary>The wait of a <see cref="Dispose"/> with no <see cref="FlushAndWait"/> before it (tests make it long).</summary>
    internal TimeSpan ExitWait { get; set; } = DefaultExitWait;

    // When the last FlushAndWait stops waiting: a Dispose after it waits only what is left of that
    // time, so an exit that has already waited is not made to wait a second time.
    private long? waitDeadline;

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly IPreferenceBackend? backend;
    private readonly PreferenceWriter? writer;
    private readonly Log? log;
    private HashSet<string>? wrongKindReported;
    private Dictionary<string, IntPreferenceReader>? readers;
    private HashSet<string>? rareKeys;

    // Versions count changes: the writer reports which version each finished save held, so a
    // change made while a save was under way still counts as unsaved.
    private long changeVersion;
    private long submittedVersion;
    private long savedVersion;
    // The version of the latest change to a key not saved rarely: while it is saved, the rest waits longer.
    private long urgentVersion;
    private string? lastFailure;
    private bool failureReported;

    private double lastSaveAt = double.NegativeInfinity;
    private double lastTickAt = double.NegativeInfinity;
    private bool disposed;

    /// <summary>The fewest keys a store makes room for at once: more than the game's own.</summary>
    private const int KeysRoom = 128;

    private PreferenceStore(IPreferenceBackend? backend, Log? log)
    {
        this.backend = backend;
        this.log = log;
        var loaded = backend?.Load();
        // Room for every key a game sets, so that setting one for the first time mid-play grows nothing.
        var room = Math.Max(KeysRoom, 2 * (loaded?.Count ?? 0));
        values = new Dictionary<string, PreferenceValue>(room, StringComparer.Ordinal);
        if (loaded is not null)
            foreach (var (key, value) in loaded) values[key] = value;
        if (backend is not null) writer = new PreferenceWriter(backend, room);
    }

    /// <summary>A store that lives only as long as the process (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>A store that loads from and saves to the given backend, reporting to <paramref name="log"/>.</summary>
    public static PreferenceStore WithBackend(IPreferenceBackend backend, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return new(backend, log);
    }

    /// <summary>
    /// A store kept in prefs.json in the data folder (created if missing); problems with the file are
    /// logged and the game plays on. The host takes the folder's <see cref="InstanceLock"/> first.
    /// </summary>
    public static PreferenceStore OpenFile(string dataFolder, Log log) =>
        new(new JsonFilePreferenceBackend(dataFolder, log), log);

    /// <summary>
    /// A store kept in prefs.json in the data folder, saving while this process holds
    /// <paramref name="instanceLock"/> on it (checked before every save; see <see cref="JsonFilePreferenceBackend"/>).
    /// </summary>
    public static PreferenceStore OpenFile(string dataFolder, Log log, InstanceLock instanceLock) =>
        new(new JsonFilePreferenceBackend(dataFolder, log, instanceLock), log);

    /// <summary>
    /// A store that reads prefs.json in the data folder but never writes there: for a folder the game
    /// cannot lock or write. <paramref name="whyNotSaving"/> is what <see cref="FlushAndWait"/> reports.
    /// </summary>
    public static PreferenceStore OpenFileReadOnly(string dataFolder, Log log, string whyNotSaving) =>
        new(JsonFilePreferenceBackend.ReadOnly(dataFolder, log, whyNotSaving), log);

    public IReadOnlyDictionary<string, PreferenceValue> Values => values;

    /// <summary>The values one by one without boxing an enumerator (the replay's state hash reads them every second).</summary>
    internal Dictionary<string, PreferenceValue>.Enumerator EnumerateValues() => values.GetEnumerator();

    /// <summary>True while there are changes that have not reached the backend.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            CollectResults();
            return savedVersion != changeVersion;
        }
    }

    /// <summary>
    /// The new name of a saved file that could not be used and was moved aside when the store was
    /// opened (the game then started from default values); null when that did not happen.
    /// </summary>
    public string? SetAsidePath => backend?.SetAsidePath;

    /// <summary>Null while saves can be made; otherwise why this store never saves.</summary>
    public string? WhyNotSaving => backend?.WhyNotSaving;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Moves on at every write that changes a value: a value read at an earlier version may be out of date.</summary>
    public long Version => changeVersion;

    /// <summary>
    /// The store's one reader of the integer under <paramref name="key"/>, shared by everything that
    /// polls the key every frame: it asks the store again only after a change.
    /// </summary>
    public IntPreferenceReader ReaderOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        readers ??= new Dictionary<string, IntPreferenceReader>(StringComparer.Ordinal);
        if (!readers.TryGetValue(key, out var reader)) readers[key] = reader = new IntPreferenceReader(this, key);
        return reader;
    }

    /// <summary>The integer under the key; 0 when it was never written or holds a text.</summary>
    public int GetInt(string key)
    {
        if (!values.TryGetValue(key, out var v)) return 0;
        if (!v.IsText) return v.Number;
        if (IsFirstWrongKindRead(key))
            log?.Warning($"Preference {LogText.Quote(key)} holds a text ({LogText.Quote(v.Text!)}), not an integer; it reads as 0.");
        return 0;
    }

    /// <summary>The text under the key; "" when it was never written or holds an integer.</summary>
    public string GetString(string key)
    {
        if (!values.TryGetValue(key, out var v)) return "";
        if (v.IsText) return v.Text!;
        if (IsFirstWrongKindRead(key))
            log?.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Preference {LogText.Quote(key)} holds an integer ({v.Number}), not a text; it reads as \"\"."));
        return "";
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && !old.IsText && old.Number == value) return;
        values[key] = PreferenceValue.Of(value);
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (values.TryGetValue(key, out var old) && old.IsText && old.Text == value) return;
        values[key] = PreferenceValue.Of(value);
        Changed(key);
    }

    /// <summary>
    /// Changes to <paramref name="key"/> alone are saved at most every
    /// <see cref="RareSaveIntervalSeconds"/>; they still go with any other save, and at every flush
    /// (scene loads, exit). For values that change all the time and matter little when a kill loses
    /// their last seconds.
    /// </summary>
    public void SaveRarely(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        (rareKeys ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
    }

    private void Changed(string key)
    {
        changeVersion++;
        if (rareKeys is null || !rareKeys.Contains(key)) urgentVersion = changeVersion;
        if (readers is not null && readers.TryGetValue(key, out var reader)) reader.OnStoreChanged();
    }

    /// <summary>Called every frame with the real time; saves when changed and a second has passed.</summary>
    public void Tick(double unscaledSeconds)
    {
        lastTickAt = unscaledSeconds;
        CollectResults();
        if (savedVersion == changeVersion) return;
        // Only rarely saved keys changed since the last save that went through: they wait longer.
        var interval = urgentVersion > savedVersion ? SaveIntervalSeconds : RareSaveIntervalSeconds;
        if (unscaledSeconds - lastSaveAt < interval) return;
        if (IsBeingWritten()) return;
        Save();
    }

    /// <summary>Starts a save now if anything changed (scene loads, exit); does not wait for it.</summary>
    public void Flush()
    {
        CollectResults();
        if (savedVersion != changeVersion && !IsBeingWritten()) Save();
    }

    /// <summary>
    /// Waits until every save started so far has finished, at most <paramref name="timeout"/>;
    /// false when the time ran out.
    /// </summary>
    public bool WaitForSaves(TimeSpan timeout)
    {
        bool finished = writer?.WaitUntilIdle(timeout) ?? true;
        CollectResults();
        return finished;
    }

    /// <summary>
    /// Saves what changed and waits for it (at exit). Returns null when every change is saved;
    /// otherwise why not, in a few words, for the player.
    /// </summary>
    public string? FlushAndWait(TimeSpan timeout)
    {
        waitDeadline = Environment.TickCount64 + (long)Math.Ceiling(timeout.TotalMilliseconds);
        Flush();
        bool finished = WaitForSaves(timeout);
        if (savedVersion == changeVersion) return null;
        if (WhyNotSaving is { } why) return why;
        if (!finished)
            return string.Create(CultureInfo.InvariantCulture, $"the last save did not finish within {timeout.TotalSeconds:0.#} seconds");
        return lastFailure ?? "the last save failed";
    }

    // The same values already on their way to the disk need no second save.
    private bool IsBeingWritten() => submittedVersion == changeVersion && writer is not null && writer.IsBusy;

    private void Save()
    {
        // A flush counts as a save at the last frame's time, so a change in the frame after a scene
        // load waits the usual second instead of being written again at once.
        lastSaveAt = lastTickAt;
        if (backend is null)
        {
            savedVersion = changeVersion;
            return;
        }
        if (backend.WhyNotSaving is not null) return;
        writer!.Submit(changeVersion, values);
        submittedVersion = changeVersion;
    }

    /// <summary>Takes in what the writer finished and reports it, here on the game's thread.</summary>
    private void CollectResults()
    {
        if (writer is null) return;
        while (writer.TryTakeFinished(out long version, out var result))
        {
            if (result.IsSaved)
            {
                savedVersion = Math.Max(savedVersion, version);
                lastFailure = null;
                if (failureReported)
                {
                    failureReported = false;
                    log?.Info($"Preferences saved to {LogText.Quote(backend!.Location)} again after earlier failures.");
                }
                if (result.Text.Length > 0) log?.Info(result.Text);
                continue;
            }
            // A failed save keeps the values marked unsaved, so a later tick or flush tries again.
            lastFailure = result.Text;
            if (failureReported) continue;
            failureReported = true;
            if (backend!.WhyNotSaving is { } why)
            {
                // No later save is tried at all.
                log?.Warning($"Preferences are no longer saved to {LogText.Quote(backend.Location)}: {why}. " +
                             "The game plays on and keeps this session's progress only in memory.");
                continue;
            }
            log?.Warning($"Could not save preferences to {LogText.Quote(backend!.Location)} ({result.Text}); " +
                         "the game keeps them in memory and will keep trying. " +
                         "This is not reported again until a save succeeds.");
        }
    }

    // A value of the wrong kind is reported once per key: readers poll their keys every frame.
    private bool IsFirstWrongKindRead(string key)
    {
        wrongKindReported ??= new HashSet<string>(StringComparer.Ordinal);
        return wrongKindReported.Add(key);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var wait = waitDeadline is { } deadline
            ? TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64))
            : ExitWait;
        FlushAndWait(wait);
        writer?.Dispose(wait < TimeSpan.FromSeconds(1) ? wait : TimeSpan.FromSeconds(1));
        backend?.Dispose();
    }
}
