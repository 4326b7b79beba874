using CapsuleGuard.Engine.Logging;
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

    private static SavedArt? TryRead(string path, string version, Log log)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var saved = ArtFile.Read(File.ReadAllBytes(path), version, out var whyNot);
            if (saved is null) log.Debug($"Art cache {path} is not used: {whyNot}; the art is drawn again.");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Art cache {path} cannot be read ({e.Message}); the art is drawn again.");
            return null;
        }
    }

    private static void TrySave(string path, GameArt art, string version, Log log)
    {
        // Written beside and renamed over, so that no reader ever sees half a file.
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, ArtFile.Write(art, version));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Art cache {path} cannot be written ({e.Message}).");
            try { File.Delete(temporary); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
