using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

public sealed class DirectorySyncTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Syncs_a_folder_and_refuses_anything_that_is_not_one()
    {
        // Windows needs no folder sync and the call does nothing there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;

        DirectorySync.Flush(folder.Root);

        // A regular file opens fine without the "must be a folder" flag, so this shows the flag
        // value is right for this system.
        string file = Path.Combine(folder.Root, "file");
        File.WriteAllText(file, "x");
        Assert.Contains("open(", Assert.Throws<IOException>(() => DirectorySync.Flush(file)).Message);
        Assert.Throws<IOException>(() => DirectorySync.Flush(Path.Combine(folder.Root, "missing")));
    }
}
