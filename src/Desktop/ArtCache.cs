using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Keeps the drawn art in the cache folder between starts: a start whose file holds art of this very
/// art code takes it from there instead of drawing it again. A file that is missing, from other art
/// code or damaged is left unused and written anew; a cache that cannot be read or written only
/// costs the time of drawing.
/// </summary>
internal static class ArtCache
{
    public const string FileName = "art.bin";

    /// <summary>
    /// The game's art: from <paramref name="cacheFolder"/> when it holds art of <paramref name="version"/>,
    /// else drawn. Nothing is written (see <see cref="SaveIfDrawn"/>).
    /// </summary>
    public static GameArt Read(string cacheFolder, string version, Log log) =>
        GameArt.Create(TryRead(Path.Combine(cacheFolder, FileName), version, log));

    /// <summary>Saves art that was drawn (not wholly taken from the cache) for the next start.</summary>
    public static void SaveIfDrawn(string cacheFolder, GameArt art, string version, Log log)
    {
        if (!art.IsWhollyRecalled) TrySave(Path.Combine(cacheFolder, FileName), art, version, log);
    }

    /// <summary>Largest cache file read: the drawn art takes a few megabytes.</summary>
    public const int MaxFileBytes = 64 << 20;

    private static SavedArt? TryRead(string path, string version, Log log)
    {
        var read = SafeFile.Read(path, MaxFileBytes, "art cache");
        switch (read.Status)
        {
            case SafeReadStatus.Missing:
                return null;
            case SafeReadStatus.Refused:
                // A damaged cache is routine (debug below); something that is no cache at all is worth a word.
                log.Warning($"Art cache {path} is not used ({read.Problem}); the art is drawn again and the cache made anew.");
                return null;
        }
        var saved = ArtFile.Read(read.Bytes, version, out var whyNot);
        if (saved is null) log.Debug($"Art cache {path} is not used: {whyNot}; the art is drawn again.");
        return saved;
    }

    private static void TrySave(string path, GameArt art, string version, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Whole or not at all, so that no start ever reads half a file.
            SafeFile.Write(path, ArtFile.Write(art, version));
        }
        catch (Exception e) when (SafeFile.IsFileSystemError(e))
        {
            log.Debug($"Art cache {path} cannot be written ({e.Message}).");
        }
    }
}
