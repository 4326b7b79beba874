using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>
/// The disk refuses to flush (strace makes every fsync after the first save fail with EIO): the
/// save that could not flush its temporary file must not rename it into place, since after a power
/// cut that file could read as empty. The first save stays whole and the failure names the file.
/// </summary>
public sealed class FlushFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public async Task A_temporary_file_the_disk_would_not_flush_is_never_renamed_over_the_last_good_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/strace"), "needs strace on Linux");
        // The first save flushes its file and the folder; every flush after that fails.
        using var probe = PrefsProbe.Start(folder.Data, out var saving, out var errors,
            wrapper: ["strace", "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:error=EIO:when=3+"]);
        try
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!errors.Any(line => line.StartsWith("A save failed", StringComparison.Ordinal)) && !probe.HasExited)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "no save failed: " + string.Join(" | ", errors));
                await Task.Delay(10);
            }
        }
        finally
        {
            // The probe first: were strace killed first, the probe would go on untraced, and its
            // flushes would succeed again.
            var children = probe.HasExited ? "" : File.ReadAllText($"/proc/{probe.Id}/task/{probe.Id}/children");
            foreach (var child in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                try { System.Diagnostics.Process.GetProcessById(int.Parse(child, System.Globalization.CultureInfo.InvariantCulture)).Kill(); }
                catch (ArgumentException) { }
            }
            probe.Kill();
            await probe.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }

        var failure = errors.First(line => line.StartsWith("A save failed", StringComparison.Ordinal));
        Assert.Contains($"fsync(\"{folder.PrefsFile}.tmp\") failed: Input/output error", failure);
        Assert.True(saving.Task.IsCompleted, "the first save was expected to succeed");
        var log = new Log();
        var logged = new MemoryLogSink();
        logged.Attach(log);
        Assert.Equal(1, new JsonFilePreferenceBackend(folder.Data, log).Load()["counter"].Number);
        Assert.Empty(logged.Lines);
    }
}
