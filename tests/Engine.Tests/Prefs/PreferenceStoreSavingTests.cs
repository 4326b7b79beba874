using CapsuleGuard.Engine.Core;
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
        public string Location => inner.Location;
        public string? WhyNotSaving => inner.WhyNotSaving;
        public IReadOnlyDictionary<string, PreferenceValue> Load() => inner.Load();
        public PreferenceSaveResult Save(IReadOnlyDictionary<string, PreferenceValue> values)
        {
            SavedLevels.Add(values.TryGetValue("level", out var v) ? v.Number : -1);
            return inner.Save(values);
        }
        public void Dispose() => inner.Dispose();
    }

    // Each save finishes before the next frame, as on a fast disk.
    private static void TickAndWait(PreferenceStore store, double seconds)
    {
        store.Tick(seconds);
        Assert.True(store.WaitForSaves(TimeSpan.FromSeconds(30)));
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
            TickAndWait(store, frame / 60.0);
        }
        Assert.InRange(backend.SavedLevels.Count, 3, 4);
        Assert.Equal(backend.SavedLevels[^1], LevelOnDisk());

        // A flush (a scene load) saves at once and counts as the second's save: a change in the
        // next frame waits a full second.
        store.SaveNow();
        Assert.Equal(180, LevelOnDisk());
        store.SetInt("level", 181);
        TickAndWait(store, 181 / 60.0);
        TickAndWait(store, 3.9);
        Assert.Equal(180, LevelOnDisk());
        TickAndWait(store, 4.0);
        Assert.Equal(181, LevelOnDisk());

        // Frames without changes write nothing.
        int saves = backend.SavedLevels.Count;
        for (int frame = 241; frame <= 600; frame++) TickAndWait(store, frame / 60.0);
        Assert.Equal(saves, backend.SavedLevels.Count);

        store.SetInt("level", 500);
        store.Dispose();
        Assert.Equal(500, LevelOnDisk());
        Assert.Equal(saves + 1, backend.SavedLevels.Count);
    }

    [Fact]
    public void A_key_saved_rarely_is_saved_every_ten_seconds_alone_with_any_other_save_and_at_flush()
    {
        var backend = new CountingBackend(new JsonFilePreferenceBackend(folder.Data, new Log()));
        var store = PreferenceStore.WithBackend(backend);
        store.SaveRarely("clock");
        int ClockOnDisk()
        {
            using var reader = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log()));
            return reader.GetInt("clock");
        }

        // Thirty seconds of a clock that changes every second, and nothing else.
        for (int frame = 1; frame <= 30 * 60; frame++)
        {
            store.SetInt("clock", frame / 60);
            TickAndWait(store, frame / 60.0);
        }
        Assert.InRange(backend.SavedLevels.Count, 3, 4);
        Assert.InRange(ClockOnDisk(), 20, 30);

        // Another key's change is saved within the usual second, and takes the clock with it.
        int saves = backend.SavedLevels.Count;
        store.SetInt("level", 7);
        store.SetInt("clock", 31);
        TickAndWait(store, 30.5);
        TickAndWait(store, 31.6);
        Assert.Equal(saves + 1, backend.SavedLevels.Count);
        Assert.Equal((7, 31), (LevelOnDisk(), ClockOnDisk()));

        // A flush (a scene change, exit) saves the clock at once.
        store.SetInt("clock", 32);
        store.SaveNow();
        Assert.Equal(32, ClockOnDisk());
        store.Dispose();
    }

    [Fact]
    public async Task Frames_go_on_while_a_save_waits_for_a_slow_disk_and_the_newest_values_are_saved_after()
    {
        var files = new FaultyFiles();
        var log = new Log();
        var store = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, log, TimeProvider.System, files), log);
        using var world = new World(new WorldOptions { Prefs = store });
        files.Disk.Reset();

        // Five seconds of frames, a change in each, while the first save is held at the disk. Run
        // off the test thread: when frames saved by themselves, the first one here never returned.
        try
        {
            await Task.Run(() =>
            {
                store.SetInt("level", 1);
                world.Frame(1 / 60.0);
                Assert.True(files.SaveWaiting.Wait(TimeSpan.FromSeconds(30)), "the first save never reached the disk");
                for (int frame = 2; frame <= 300; frame++)
                {
                    store.SetInt("level", frame);
                    world.Frame(1 / 60.0);
                }
            }).WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            files.Disk.Set();
            throw;
        }

        Assert.True(files.SaveWaiting.IsSet);
        Assert.Equal(0, files.SavesWritten);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(folder.PrefsFile));

        files.Disk.Set();
        Assert.Null(store.FlushAndWait(TimeSpan.FromSeconds(30)));
        Assert.Equal(300, LevelOnDisk());
        // The copies made while the disk was stuck were not queued one by one: only the newest waited.
        Assert.InRange(files.SavesWritten, 2, 3);
    }

    [Fact]
    public void Exit_waits_for_the_last_save_and_says_so_when_it_cannot_finish_in_time()
    {
        var files = new FaultyFiles();
        using var store = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log(), TimeProvider.System, files));
        files.Disk.Reset();
        store.SetInt("level", 1);

        Assert.Equal("the last save did not finish within 0.2 seconds", store.FlushAndWait(TimeSpan.FromSeconds(0.2)));

        store.SetInt("level", 2);
        using var slowDisk = new Timer(_ => files.Disk.Set(), null, TimeSpan.FromSeconds(0.3), Timeout.InfiniteTimeSpan);
        Assert.Null(store.FlushAndWait(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, LevelOnDisk());
    }

    [Fact]
    public async Task An_exit_that_has_waited_its_time_for_a_stuck_disk_is_not_made_to_wait_again_at_disposal()
    {
        var files = new FaultyFiles();
        var store = PreferenceStore.WithBackend(new JsonFilePreferenceBackend(folder.Data, new Log(), TimeProvider.System, files));
        // Were disposal to start a wait of its own, this one would outlast the test.
        store.ExitWait = TimeSpan.FromHours(1);
        files.Disk.Reset();
        try
        {
            store.SetInt("level", 1);
            Assert.NotNull(store.FlushAndWait(TimeSpan.FromSeconds(0.1)));

            await Task.Run(store.Dispose).WaitAsync(TimeSpan.FromSeconds(60));

            Assert.True(files.SaveWaiting.IsSet, "the save was expected to be still stuck at the disk");
        }
        finally
        {
            files.Disk.Set();
        }
    }
}
