using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>
/// Kills a process that saves preferences in a tight loop (tests/PrefsKillProbe) at many different
/// moments, the way a crash or a forced quit would, and checks that prefs.json is never left torn.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Runs = 20;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Killing_the_game_mid_save_never_leaves_a_torn_file()
    {
        int lastCounter = 0;
        int runsThatSaved = 0;
        for (int run = 0; run < Runs; run++)
        {
            // The first few runs die while starting up or at their very first saves; the rest after
            // saving for a varied while.
            bool early = run < 3;
            int delayMs = early ? run * 40 : (run * 37) % 60;

            using var probe = StartProbe(out var saving, out var probeErrors);
            try
            {
                if (!early)
                {
                    var started = await Task.WhenAny(saving.Task, probe.WaitForExitAsync())
                        .WaitAsync(TimeSpan.FromSeconds(60));
                    Assert.True(saving.Task.IsCompleted, $"run {run}: the probe stopped before saving: {string.Join(" | ", probeErrors)}");
                    // While it runs, the game's folder is its alone.
                    Assert.False(InstanceLock.TryAcquire(folder.Data, out _), $"run {run}: the lock was not held");
                }
                await Task.Delay(delayMs);
            }
            finally
            {
                probe.Kill();
                await probe.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            }
            if (saving.Task.IsCompleted) runsThatSaved++;

            Assert.True(probeErrors.IsEmpty, $"run {run}: the probe reported: {string.Join(" | ", probeErrors)}");
            int counter = CheckWholeFile(run);
            Assert.True(counter >= lastCounter, $"run {run}: counter went back from {lastCounter} to {counter}");
            lastCounter = counter;

            // A killed process holds no lock.
            Assert.True(InstanceLock.TryAcquire(folder.Data, out var lockHandle), $"run {run}: the lock outlived the process");
            lockHandle.Dispose();
        }

        Assert.True(runsThatSaved >= Runs - 3, $"only {runsThatSaved} runs got to save");
        Assert.True(lastCounter > 0);
        Assert.Empty(Directory.GetFiles(folder.Data, "prefs.json.bad-*"));
    }

    /// <summary>prefs.json is absent or a whole save; returns its counter (0 when absent).</summary>
    private int CheckWholeFile(int run)
    {
        if (!File.Exists(folder.PrefsFile)) return 0;

        byte[] bytes = File.ReadAllBytes(folder.PrefsFile);
        var log = new Log();
        var logged = new MemoryLogSink();
        logged.Attach(log);
        var values = new JsonFilePreferenceBackend(folder.Data, log).Load();

        Assert.True(logged.Lines.Count == 0,
            $"run {run}: prefs.json did not load ({string.Join(" | ", logged.Texts())}); it held: {Encoding.UTF8.GetString(bytes)}");
        // The three values of one save belong together; a mix would mean a torn or partial write.
        int counter = values["counter"].Number;
        string text = counter.ToString(CultureInfo.InvariantCulture);
        Assert.Equal("Level " + text, values["counter_text"].Text);
        Assert.Equal(new string('ş', counter % 300) + text, values["kayıtlı_notlar"].Text);
        return counter;
    }

    private Process StartProbe(out TaskCompletionSource saving, out ConcurrentQueue<string> errors) =>
        PrefsProbe.Start(folder.Data, out saving, out errors);
}
