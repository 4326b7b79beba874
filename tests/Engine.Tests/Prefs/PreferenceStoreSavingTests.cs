using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

[UseCulture("tr-TR")]
public sealed class PreferenceStoreSavingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The file backend, counting saves and remembering what each one wrote.</summary>
    private sealed class CountingBackend(JsonFilePreferenceBackend inner) : IPreferenceBackend
    {
        public List<int> SavedLevels { get; } = new();
        public IReadOnlyDictionary<string, PreferenceValue> Load() => inner.Load();
        public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
        {
            SavedLevels.Add(values.TryGetValue("level", out var v) ? v.Number : -1);
            return inner.Save(values);
        }
        public void Dispose() => inner.Dispose();
    }

    private int LevelOnDisk()
    {
        using var reader = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log()));
        return reader.GetInt("level");
    }

    [Fact]
    public void Changes_every_frame_are_saved_about_once_a_second_and_always_at_flush_and_dispose()
    {
        var backend = new CountingBackend(new JsonFilePreferenceBackend(folder.Data, new Log()));
        var store = PreferenceStore.WithBackend(backend);

        // Three seconds at 60 frames a second, with a change in every frame.
        for (int frame = 1; frame <= 180; frame++)
        {
            store.SetInt("level", frame);
            store.Tick(frame / 60.0);
        }
        Assert.InRange(backend.SavedLevels.Count, 3, 4);
        Assert.Equal(backend.SavedLevels[^1], LevelOnDisk());

        // A flush (a scene load) saves at once and counts as the second's save: a change in the
        // next frame waits a full second.
        store.Flush();
        Assert.Equal(180, LevelOnDisk());
        store.SetInt("level", 181);
        store.Tick(181 / 60.0);
        store.Tick(3.9);
        Assert.Equal(180, LevelOnDisk());
        store.Tick(4.0);
        Assert.Equal(181, LevelOnDisk());

        // Frames without changes write nothing.
        int saves = backend.SavedLevels.Count;
        for (int frame = 241; frame <= 600; frame++) store.Tick(frame / 60.0);
        Assert.Equal(saves, backend.SavedLevels.Count);

        store.SetInt("level", 500);
        store.Dispose();
        Assert.Equal(500, LevelOnDisk());
        Assert.Equal(saves + 1, backend.SavedLevels.Count);
    }
}
