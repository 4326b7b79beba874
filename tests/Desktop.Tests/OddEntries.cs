namespace CapsuleGuard.Desktop.Tests;

/// <summary>Things that can sit where the game expects one of its files, made for tests (Linux).</summary>
internal static class OddEntries
{
    public const string NamedPipe = "named pipe";
    public const string LinkToDevZero = "link to /dev/zero";
    public const string Folder = "folder";

    public static void Make(string what, string path)
    {
        switch (what)
        {
            case NamedPipe:
                using (var tool = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    tool.WaitForExit();
                    Assert.Equal(0, tool.ExitCode);
                }
                break;
            case LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    /// <summary>True while <see cref="Make"/>'s entry is in place, not replaced by a file of the game's.</summary>
    public static bool IsStillThere(string what, string path) => what switch
    {
        NamedPipe => File.Exists(path) && new FileInfo(path).Length == 0,
        LinkToDevZero => new FileInfo(path).LinkTarget == "/dev/zero",
        _ => Directory.Exists(path),
    };

    /// <summary>What the game's warning says the entry is.</summary>
    public static string Described(string what) => what switch
    {
        NamedPipe => "a named pipe",
        LinkToDevZero => "a device",
        _ => "a folder",
    };
}
