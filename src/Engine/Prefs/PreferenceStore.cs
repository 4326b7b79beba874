using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// The game's persistent key-to-value store: text keys to 32-bit integers and texts. A key never
/// written reads 0 or "". Keys are compared exactly (ordinal, never normalised or case-folded).
/// Reads and writes work in memory; the backend saves at most about once a second while values
/// change (<see cref="Tick"/>), and at every <see cref="Flush"/> (scene loads and exit).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Shortest time between two saves while values keep changing, in seconds.</summary>
    public const double SaveIntervalSeconds = 1.0;

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly IPreferenceBackend? backend;
    private bool isDirty;
    private double lastSaveAt = double.NegativeInfinity;
    private double lastTickAt = double.NegativeInfinity;
    private bool disposed;

    private PreferenceStore(IPreferenceBackend? backend)
    {
        this.backend = backend;
        values = backend is null
            ? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
            : new Dictionary<string, PreferenceValue>(backend.Load(), StringComparer.Ordinal);
    }

    /// <summary>A store that lives only as long as the process (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>A store that loads from and saves to the given backend.</summary>
    public static PreferenceStore WithBackend(IPreferenceBackend backend) => new(backend);

    /// <summary>
    /// A store kept in prefs.json in the data folder (created if missing); problems with the file are
    /// logged and the game plays on. The host takes the folder's <see cref="InstanceLock"/> first.
    /// </summary>
    public static PreferenceStore OpenFile(string dataFolder, Log log) =>
        new(new JsonFilePreferenceBackend(dataFolder, log));

    public IReadOnlyDictionary<string, PreferenceValue> Values => values;

    /// <summary>True while there are changes that have not been saved.</summary>
    public bool HasUnsavedChanges => isDirty;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under the key; 0 when it was never written or holds a text.</summary>
    public int GetInt(string key) => values.TryGetValue(key, out var v) && !v.IsText ? v.Number : 0;

    /// <summary>The text under the key; "" when it was never written or holds an integer.</summary>
    public string GetString(string key) => values.TryGetValue(key, out var v) && v.IsText ? v.Text! : "";

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && !old.IsText && old.Number == value) return;
        values[key] = PreferenceValue.Of(value);
        isDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (values.TryGetValue(key, out var old) && old.IsText && old.Text == value) return;
        values[key] = PreferenceValue.Of(value);
        isDirty = true;
    }

    /// <summary>Called every frame with the real time; saves when changed and a second has passed.</summary>
    public void Tick(double unscaledSeconds)
    {
        lastTickAt = unscaledSeconds;
        if (!isDirty || unscaledSeconds - lastSaveAt < SaveIntervalSeconds) return;
        Save();
    }

    /// <summary>Saves now if anything changed (scene loads, exit).</summary>
    public void Flush()
    {
        if (isDirty) Save();
    }

    private void Save()
    {
        // A flush counts as a save at the last frame's time, so a change in the frame after a scene
        // load waits the usual second instead of being written again at once.
        lastSaveAt = lastTickAt;
        if (backend is null) { isDirty = false; return; }
        // A failed save keeps the values marked unsaved, so a later tick or flush tries again.
        if (backend.Save(values)) isDirty = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Flush();
        backend?.Dispose();
    }
}
