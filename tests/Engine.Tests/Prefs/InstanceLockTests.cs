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

        // Another folder is another game's.
        Assert.True(InstanceLock.TryAcquire(Path.Combine(folder.Root, "other"), out var other));
        other.Dispose();

        first.Dispose();
        Assert.True(InstanceLock.TryAcquire(folder.Data, out var again));
        again.Dispose();
    }
}
