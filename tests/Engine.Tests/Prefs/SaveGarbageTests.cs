using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>What a save makes on its thread, counted alone: tests running beside it would be seen in the count.</summary>
[Collection(nameof(SaveGarbageTests))]
public sealed class SaveGarbageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new(LogLevel.Debug);

    public void Dispose() => folder.Dispose();

    // The store saves every second or ten while a game is played; each save is on a thread of its own.
    [Fact]
    public void A_steady_save_makes_no_garbage()
    {
        var backend = new JsonFilePreferenceBackend(folder.Data, log);
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal) { ["adı"] = PreferenceValue.Of("Oyuncu ğüşiöç") };
        for (var i = 0; i < 40; i++) values["key" + i] = PreferenceValue.Of(i);
        for (var i = 0; i < 3; i++) Assert.True(backend.Save(values).IsSaved);

        const int saves = 20;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < saves; i++)
        {
            values["key1"] = PreferenceValue.Of(1000 + i);
            backend.Save(values);
        }
        var perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / saves;

        // The text and paths once took 8 KB. On Linux the temporary file (made anew by every save, as
        // it is renamed over the last one) is a bare descriptor; elsewhere the runtime's handle of it
        // is an object of under a hundred bytes.
        Assert.InRange(perSave, 0, OperatingSystem.IsLinux() ? 0 : 128);
        Assert.Contains("\"key1\": 1019", File.ReadAllText(folder.PrefsFile));
    }

    // The writer's thread and the copies it saves are made with the store: the frame that first saves pays for none of them.
    [Fact]
    public void Setting_values_and_starting_saves_makes_no_garbage_on_the_game_thread_from_the_first_save()
    {
        var keys = Enumerable.Range(0, 60).Select(i => "key" + i).ToArray();
        // The code the frames run, run once before.
        var warm = PreferenceStore.InMemory();
        warm.SetInt(keys[0], 1);
        warm.Tick(10);

        using var store = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, log), log);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 600; frame++)
        {
            // A new key now and then, as a fresh install sets its keys one by one.
            store.SetInt(keys[frame % (1 + frame / 10) % keys.Length], frame);
            store.Tick(frame / 60.0);
            if (frame % 100 == 99) store.WaitForSaves(TimeSpan.FromSeconds(10));
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(store.FlushAndWait(TimeSpan.FromSeconds(10)));
        Assert.Contains("\"key59\"", File.ReadAllText(folder.PrefsFile));
        Assert.Equal(0, bytes);
    }
}

[CollectionDefinition(nameof(SaveGarbageTests), DisableParallelization = true)]
public sealed class SaveGarbageCollection;
