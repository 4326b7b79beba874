using System.Collections.Concurrent;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

public sealed class InstanceLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Only_one_holder_per_data_folder_until_it_lets_go()
    {
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var first));
        Assert.Equal(Path.Combine(folder.Data, "prefs.lock"), first.FilePath);

        Assert.False(InstanceLock.TryAcquire(folder.Data, out var second));
        Assert.Null(second);
        var attempt = InstanceLock.Acquire(folder.Data);
        Assert.Equal(InstanceLockStatus.HeldByAnother, attempt.Status);
        Assert.Null(attempt.Lock);

        // Another folder is another game's.
        Assert.True(InstanceLock.TryAcquire(Path.Combine(folder.Root, "other"), out var other));
        other.Dispose();

        first.Dispose();
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var again));
        again.Dispose();
    }

    // A folder the game cannot lock is not "another copy is running": the host plays without saving.
    public static TheoryData<string, string> UnlockableFolders => new()
    {
        { "lock file is a folder", "is a folder" },
        { "data folder is a file", "cannot be made" },
        { "a file on the way to the data folder", "cannot be made" },
    };

    [Theory]
    [MemberData(nameof(UnlockableFolders))]
    public void A_folder_that_cannot_be_locked_is_told_apart_from_one_held_by_another_copy(string what, string reason)
    {
        string data = folder.Data;
        switch (what)
        {
            case "lock file is a folder":
                Directory.CreateDirectory(Path.Combine(folder.Data, "prefs.lock"));
                break;
            case "data folder is a file":
                File.WriteAllText(folder.Data, "not a folder");
                break;
            default:
                File.WriteAllText(folder.Data, "not a folder");
                data = Path.Combine(folder.Data, "deeper");
                break;
        }

        var attempt = InstanceLock.Acquire(data);

        Assert.Equal(InstanceLockStatus.Unavailable, attempt.Status);
        Assert.Null(attempt.Lock);
        Assert.Contains(reason, attempt.Problem);
        Assert.DoesNotContain('\n', attempt.Problem);
    }

    [Fact]
    public async Task The_lock_holds_when_the_runtime_file_locking_is_switched_off()
    {
        // The runtime's own locking of files obeys this switch; the game's lock must not.
        var switchedOff = new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };
        using var first = PrefsProbe.Start(folder.Data, out var saving, out var firstErrors, switchedOff);
        try
        {
            await Task.WhenAny(saving.Task, first.WaitForExitAsync()).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(saving.Task.IsCompleted, $"the first copy did not start saving: {string.Join(" | ", firstErrors)}");

            Assert.False(InstanceLock.TryAcquire(folder.Data, out _), "this process took a lock the first copy holds");

            using var second = PrefsProbe.Start(folder.Data, out _, out ConcurrentQueue<string> secondErrors, switchedOff);
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(3, second.ExitCode);
            Assert.Contains(secondErrors, line => line.Contains("is locked by another process", StringComparison.Ordinal));
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
    }
}
