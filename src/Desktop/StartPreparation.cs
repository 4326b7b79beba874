using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The start's work that needs no window, begun on worker threads at once so that it runs while the
/// window opens: the art (from the cache, or drawn), its sprites packed into the atlas, and the
/// font's letters drawn. Whoever needs a part waits for it; a failure comes out there as it was thrown.
/// </summary>
internal sealed class StartPreparation
{
    private readonly string cacheFolder;
    private readonly Log log;
    private readonly Task<GameArt> art;
    private readonly Task<SpriteAtlas> atlas;
    private readonly Task<FontRaster?> font;

    private StartPreparation(string cacheFolder, Log log)
    {
        this.cacheFolder = cacheFolder;
        this.log = log;
        art = Task.Run(() => ArtCache.Read(cacheFolder, ArtFile.CodeVersion, log));
        atlas = art.ContinueWith(static done => Pack(done.Result), TaskContinuationOptions.ExecuteSynchronously);
        font = Task.Run(() => FontLoader.DrawSystemFont(log));
    }

    /// <summary>
    /// Every picture packed. The sky's later backdrops (most of the art's pixels), which only play
    /// draws, go onto a page of their own, so that the first page, whose texture the text shares and
    /// every scene keeps, need not hold them.
    /// </summary>
    private static SpriteAtlas Pack(GameArt art)
    {
        var later = art.Backdrops.Skip(1).ToHashSet();
        var atlas = new SpriteAtlas();
        atlas.AddAll(art.All.Where(s => !later.Contains(s)));
        atlas.AddAllApart(art.Backdrops.Skip(1));
        return atlas;
    }

    public static StartPreparation Begin(string cacheFolder, Log log) => new(cacheFolder, log);

    public GameArt Art => art.GetAwaiter().GetResult();

    /// <summary>The packed atlas and the drawn font, for the window to make their textures.</summary>
    public WindowAssets WindowAssets() => new(atlas.GetAwaiter().GetResult(), font.GetAwaiter().GetResult());

    /// <summary>
    /// Starts keeping newly drawn art in the cache for the next start, on a worker, so that the first
    /// frame does not wait for the file (call once the data folder is the game's). Disposing the
    /// result waits for it: do so before the data folder is let go.
    /// </summary>
    public IDisposable SaveArt() => new Waiting(Task.Run(() => ArtCache.SaveIfDrawn(cacheFolder, Art, ArtFile.CodeVersion, log)));

    private sealed class Waiting(Task saving) : IDisposable
    {
        public void Dispose() => saving.GetAwaiter().GetResult();
    }
}
