/*
 * Checks the lock that keeps two copies of the game from saving into one data folder, first by
 * itself and then under a running store. The first class asks `InstanceLock` directly for its
 * outcomes (taken, held by another, unavailable), then repeats the contest between processes
 * started through `PrefsProbe`. The second hands a held lock to a `PreferenceStore`, changes the
 * folder or lock file behind it, and judges the next save by the lock's status, the level on disk
 * and the captured log. Where a second process competes, the first must have reported a save
 * before the contest starts, or the refusal would prove nothing.
 */
using System.Collections.Concurrent;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Prefs;

public sealed class InstanceLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so a lock or obstacle left by one
    /// cannot reach the next.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Only_one_holder_per_data_folder_until_it_lets_go()
    {
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var first));
        Assert.Equal(Path.Combine(folder.Data, "prefs.lock"), first.FilePath);

        // The second request comes from the same process, so a lock owned by the process as a
        // whole, as POSIX record locks are, would be granted again and fail here.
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
        // Each obstacle is put in place before the lock is asked for. The labels must match the
        // row names exactly: any other text falls to the default, which asks for a folder below a
        // regular file.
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
        // The problem has to stay on one line, so text with line breaks cannot be passed on as it
        // is.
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
            // Waiting for the exit as well makes a copy that dies at startup fail at once with its
            // error lines, not after a minute. `WhenAny` does not tell which task ended, hence the
            // check that follows.
            await Task.WhenAny(saving.Task, first.WaitForExitAsync()).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(saving.Task.IsCompleted, $"the first copy did not start saving: {string.Join(" | ", firstErrors)}");

            // The switch is given to the started copies, not to this process, so the lock is
            // tested here against a process with ordinary file locking and below against one
            // without.
            Assert.False(InstanceLock.TryAcquire(folder.Data, out _), "this process took a lock the first copy holds");

            using var second = PrefsProbe.Start(folder.Data, out _, out ConcurrentQueue<string> secondErrors, switchedOff);
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(3, second.ExitCode);
            Assert.Contains(secondErrors, line => line.Contains("is locked by another process", StringComparison.Ordinal));
        }
        finally
        {
            // Ends the copy even when an assertion failed, and waits for it, so that it is no
            // longer saving when the folder is disposed.
            first.Kill();
            await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
    }
}

/// <summary>
/// A running game whose data folder or lock file is deleted or replaced under it: its next save
/// locks the folder again before writing, so a second copy can no longer start there; when another
/// copy got the new lock first, it stops saving instead of undoing that copy's progress.
/// </summary>
public sealed class LockTakeoverTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Debug level lets the "taken again" line through, which the tests expect to be below a
    /// warning.
    /// </summary>
    private readonly Log log = new(LogLevel.Debug);
    private readonly MemoryLogSink logged = new();

    public LockTakeoverTests() => logged.Attach(log);

    public void Dispose() => folder.Dispose();

    private string LockFile => Path.Combine(folder.Data, InstanceLock.FileName);

    /// <summary>
    /// Three ways to make the lock file's path stop leading to the file that is locked, while the
    /// old handle stays open.
    /// </summary>
    public enum Change { FolderDeleted, LockFileDeleted, LockFileReplaced }

    [Theory]
    [InlineData(Change.FolderDeleted)]
    [InlineData(Change.LockFileDeleted)]
    [InlineData(Change.LockFileReplaced)]
    public void The_next_save_takes_the_lock_again_so_no_second_copy_gets_in(Change change)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var held));
        // The usings unwind in reverse, so the store closes while the lock object is still there.
        using (held)
        using (var store = PreferenceStore.OpenFile(folder.Data, log, held))
        {
            store.SetInt("level", 1);
            store.SaveNow();
            switch (change)
            {
                case Change.FolderDeleted: Directory.Delete(folder.Data, recursive: true); break;
                case Change.LockFileDeleted: File.Delete(LockFile); break;
                case Change.LockFileReplaced:
                    // Written under another name and moved over, because writing to the lock file
                    // itself would keep the same file, and with it the lock.
                    File.WriteAllText(LockFile + ".new", "");
                    File.Move(LockFile + ".new", LockFile, overwrite: true);
                    break;
            }

            store.SetInt("level", 2);
            store.SaveNow();

            // Without a new lock this request would succeed, since the path would be missing or
            // lead to a file nobody holds.
            Assert.Equal(InstanceLockStatus.HeldByAnother, InstanceLock.Acquire(folder.Data).Status);
            Assert.Equal(2, OnDisk());
            Assert.Contains(logged.Texts(), line => line.Contains("has been taken again", StringComparison.Ordinal));
            Assert.DoesNotContain(logged.Lines, line => line.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void A_copy_that_finds_another_holding_the_new_lock_stops_saving_with_one_warning()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var held));
        using (held)
        using (var store = PreferenceStore.OpenFile(folder.Data, log, held))
        {
            store.SetInt("level", 1);
            store.SaveNow();
            // Another copy started on a fresh lock file put in place of this one's, and saved.
            var elsewhere = Path.Combine(folder.Root, "elsewhere");
            // The lock belongs to the open file, not to its path, so it stays held when the file
            // is moved over this copy's lock file.
            Assert.True(InstanceLock.TryAcquire(elsewhere, out var other));
            // Keeps the other lock until the block ends; released sooner, the store's next save
            // could take it.
            using var _ = other;
            File.Move(other.FilePath, LockFile, overwrite: true);
            File.WriteAllText(folder.PrefsFile, "{\"level\": 7}\n");

            // Three refused saves against one expected warning show that it is not repeated per
            // save. Level 7 lies outside the 1 to 4 written here, so any write by this store would
            // show.
            for (int level = 2; level <= 4; level++)
            {
                store.SetInt("level", level);
                store.SaveNow();
            }

            Assert.Equal(7, OnDisk());
            var warning = Assert.Single(logged.Lines, line => line.Level >= LogLevel.Warning);
            Assert.Contains("another copy of the game", warning.Text);
            Assert.Contains("no longer saved", warning.Text);
            // The reason is still returned to the caller after the log has gone quiet.
            Assert.Contains("another copy of the game", store.FlushAndWait(TimeSpan.FromSeconds(30)));
        }
    }

    [Fact]
    public async Task A_second_copy_started_after_the_folder_was_deleted_under_the_first_is_turned_away()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = PrefsProbe.Start(folder.Data, out var saving, out var firstErrors);
        try
        {
            await Task.WhenAny(saving.Task, first.WaitForExitAsync()).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(saving.Task.IsCompleted, $"the first copy did not start saving: {string.Join(" | ", firstErrors)}");

            // Moved away first: the copy saves so often that it would write into a folder being emptied.
            Directory.Move(folder.Data, folder.Data + ".gone");
            Directory.Delete(folder.Data + ".gone", recursive: true);
            // A save made after that has locked the folder again first.
            await WaitUntil(() => File.Exists(folder.PrefsFile));

            using var second = PrefsProbe.Start(folder.Data, out _, out var secondErrors);
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(3, second.ExitCode);
            // The refusal must come from a first copy that is still running and took the lock
            // again, not from one that gave up.
            Assert.False(first.HasExited, $"the first copy stopped: {string.Join(" | ", firstErrors)}");
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
    }

    // Left by a run with sudo: the player's own runs cannot open it, and are told which file and what to do.
    [SkippableFact]
    public async Task A_lock_file_the_player_cannot_open_is_named_with_what_to_do()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs root on Linux, to run a copy as another user");
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(LockFile, "");
        File.SetUnixFileMode(LockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Mode 777 on both folders leaves the lock file, readable and writable by root alone, as
        // the one obstacle for the other user.
        foreach (var path in new[] { folder.Root, folder.Data })
            File.SetUnixFileMode(path, (UnixFileMode)0b111_111_111);

        using var player = PrefsProbe.Start(folder.Data, out _, out var errors,
            wrapper: ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"], copyProbeInto: folder.Root);
        await player.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        // Exit code 4 is a lock that could not be opened, as against 3 for one held by another
        // copy.
        Assert.Equal(4, player.ExitCode);
        var message = string.Join(" | ", errors);
        Assert.Contains(LockFile, message);
        Assert.Contains("Permission denied", message);
        Assert.Contains("remove that file, or give it back to your user with chown", message);
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // The condition is tested before the first pause, so one already met returns at once, and
        // one never met fails after a minute rather than hanging.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "waited a minute in vain");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Reads the file through a new backend, so the store's values in memory cannot answer, and
    /// with a separate log, so the read adds no lines to those the tests count.
    /// </summary>
    private int OnDisk() => new JsonFilePreferenceBackend(folder.Data, new Log()).Load()["level"].Number;
}
