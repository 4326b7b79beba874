namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// An integer of the preference store read by many components every frame (the crowd of walkers
/// polls the game-over flag): the first read after a change looks the key up, the others return
/// that value. Any write that changes a value of the store counts as a change, so a write made
/// earlier in a frame is seen by every read after it, in the same frame. Made by
/// <see cref="PreferenceStore.ReaderOf"/>, one per key and store.
/// </summary>
public sealed class IntPreferenceReader
{
    private readonly PreferenceStore store;
    private long readAtVersion = -1;
    private int value;

    internal IntPreferenceReader(PreferenceStore store, string key)
    {
        this.store = store;
        Key = key;
    }

    public string Key { get; }

    /// <summary>Raised at once after every write that changes what is stored under the key.</summary>
    public event Action? Changed;

    internal void OnStoreChanged() => Changed?.Invoke();

    /// <summary>The integer under the key now, as <see cref="PreferenceStore.GetInt"/> gives it.</summary>
    public int Value
    {
        get
        {
            var version = store.Version;
            if (version != readAtVersion)
            {
                value = store.GetInt(Key);
                readAtVersion = version;
            }
            return value;
        }
    }
}
