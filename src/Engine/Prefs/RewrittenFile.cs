namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// A file written whole again and again through <see cref="SafeFile"/> (a replay saved as its game
/// goes on): its full path, temporary file and folder are worked out once, so a write makes no new text.
/// </summary>
public sealed class RewrittenFile
{
    private readonly string temporary;

    /// <exception cref="ArgumentException">The path is not one (the runtime's own exceptions for a bad path).</exception>
    public RewrittenFile(string path)
    {
        FullPath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FullPath) ?? FullPath;
        temporary = SafeFile.TemporaryPathFor(FullPath);
    }

    public string FullPath { get; }

    /// <summary>The folder it is in.</summary>
    public string Folder { get; }

    /// <summary>Writes <paramref name="bytes"/> as the file's whole new content, its folder made first when missing; throws the runtime's I/O exceptions when it cannot.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
        SafeFile.Write(StoreFiles.Real, FullPath, bytes, temporary, Folder);
    }
}
