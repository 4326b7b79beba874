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
    public void A_steady_save_makes_no_garbage_but_the_handle_of_its_new_file()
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

        // What is left is the runtime's handle of the temporary file, which every save makes anew
        // (it is renamed over the last file): under a hundred bytes, where the text and paths took 8 KB.
        Assert.InRange(perSave, 0, 128);
        Assert.Contains("\"key1\": 1019", File.ReadAllText(folder.PrefsFile));
    }
}

[CollectionDefinition(nameof(SaveGarbageTests), DisableParallelization = true)]
public sealed class SaveGarbageCollection;
