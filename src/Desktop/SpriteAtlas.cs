using System.Numerics;
using CapsuleGuard.Engine.Rendering;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>Where a sprite lies in the atlas: its page's texture, its pixels there, and the row below its slot.</summary>
internal readonly record struct AtlasEntry(int Page, Rectangle Source, int EndRow);

/// <summary>
/// Uploads each sprite once, packed with the others onto a few large textures, so that a frame of
/// thousands of sprites switches texture rarely. Sprites are known by reference and packed up front
/// (<see cref="AddAll"/>) or the first time they are drawn; each picture gets a border of its own edge
/// pixels so that nearest-neighbour sampling at its edges never picks up a neighbour.
/// <para>
/// Packing touches no GPU state, so the game's art can be packed on a worker before the window is
/// open; only <see cref="Upload"/> needs the window's thread. A page's texture holds only the rows
/// that sprites looked up so far need (making textures is slow on software GL, and the first frame
/// waits for it): pictures packed last, and not drawn yet, cost nothing until they are first drawn;
/// the texture is then made anew with every packed row.
/// </para>
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Border = 1;

    /// <summary>Pixel rows are kept, and textures made, in steps of this many rows.</summary>
    private const int RowStep = 64;

    /// <summary>
    /// Rows kept free under the art when the first page's foot is lent, for pictures packed later
    /// (the walkers' looks a play scene makes as it loads: about 80 rows today), so that they share
    /// the texture with the rest rather than go onto a page of their own.
    /// </summary>
    private const int LaterRows = 192;

    private sealed class Page(int width, int height)
    {
        public int Width { get; } = width;
        /// <summary>Made smaller once, when the page's foot is lent, before it has a texture of its height.</summary>
        public int Height { get; set; } = height;
        /// <summary>The rows packed so far (and a few more), top first.</summary>
        public byte[] Pixels = [];
        public Texture2D Texture;
        public bool HasTexture;
        /// <summary>The rows, from the top, that the texture holds.</summary>
        public int TextureRows;
        public int DirtyTop = int.MaxValue;
        public int DirtyBottom = -1;
        /// <summary>One past the lowest row any packed picture uses.</summary>
        public int UsedRows;
        /// <summary>One past the lowest row any looked-up picture uses: the texture must reach it.</summary>
        public int NeededRows;
        /// <summary>Set when the page's foot is lent (<see cref="LendFreeRows"/>): its texture is then this target's.</summary>
        public RenderTexture2D? Lent;
        /// <summary>Pictures packed on a lent page and not uploaded yet, each with its slot.</summary>
        public readonly List<(Rectangle Slot, byte[] Pixels)> Patches = new();
        /// <summary>
        /// Set for a page of a set of its own (<see cref="AddAllApart"/>): it keeps no pixels, only its
        /// pictures and their slots, until its texture is first made, whole, from them.
        /// </summary>
        public List<(Sprite Sprite, int X, int Y)>? Apart;

        public void EnsureRows(int rows)
        {
            if (Pixels.Length >= rows * Width * 4) return;
            var kept = Math.Min(Height, Math.Max(rows, 2 * Pixels.Length / (Width * 4)));
            var grown = new byte[RoundUp(kept) * Width * 4];
            Pixels.CopyTo(grown, 0);
            Pixels = grown;
        }
    }

    private readonly ShelfPacker packer = new(PageSize);
    private readonly List<Page> pages = new();
    private readonly Dictionary<Sprite, AtlasEntry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>Rows at the first page's foot lent out (<see cref="LendFreeRows"/>), 0 for none.</summary>
    private int lentRows;

    public SpriteAtlas()
    {
        White = Get(new Sprite("atlas-white", 1, 1, [255, 255, 255, 255]));
    }

    /// <summary>A white pixel, stretched and tinted for plain coloured boxes without a texture switch.</summary>
    public AtlasEntry White { get; }

    public int PageCount => pages.Count;

    /// <summary>A page's width and height in pixels: what its texture holds at most.</summary>
    public (int Width, int Height) PageDimensions(int page) => (pages[page].Width, pages[page].Height);

    /// <summary>
    /// Packs every picture of a set now, so that no frame has to pack one when it first shows: tallest
    /// first, which fills the shelves best. Sets packed later lie below earlier ones.
    /// </summary>
    public void AddAll(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites.OrderByDescending(static s => s.Height))
            if (!entries.ContainsKey(sprite)) Pack(sprite);
    }

    /// <summary>
    /// Packs a set of pictures that few scenes draw onto a page of their own, the smallest that holds
    /// them all, so that the first page need not be as tall as they are and the scenes that draw
    /// none of them never make that page's texture. Pictures packed already are left where they are.
    /// </summary>
    public void AddAllApart(IEnumerable<Sprite> sprites)
    {
        var fresh = sprites.Where(s => !entries.ContainsKey(s)).OrderByDescending(static s => s.Height).ToList();
        if (fresh.Count == 0) return;
        var (width, height) = SmallestPageFor(fresh);
        var apart = packer.OpenPage(width, height);
        while (pages.Count < packer.PageCount) pages.Add(new Page(width, height));
        pages[apart].Apart = [];
        foreach (var sprite in fresh)
            if (!entries.ContainsKey(sprite)) Pack(sprite, apart);
    }

    /// <summary>
    /// The page of least area, both sides powers of two (see <see cref="MakeTexture"/>), that the
    /// pictures fill shelf by shelf in the order given; a whole page when none holds them.
    /// </summary>
    private static (int Width, int Height) SmallestPageFor(List<Sprite> sprites)
    {
        var best = (Width: PageSize, Height: PageSize);
        for (var width = RowStep; width <= PageSize; width *= 2)
        {
            var trial = new ShelfPacker(width, PageSize, maxPages: 1);
            var rows = 0;
            var fits = true;
            foreach (var sprite in sprites)
            {
                if (!trial.TryAdd(sprite.Width + 2 * Border, sprite.Height + 2 * Border, out var slot)) { fits = false; break; }
                rows = Math.Max(rows, slot.Y + sprite.Height + 2 * Border);
            }
            var height = Math.Max(RowStep, (int)BitOperations.RoundUpToPowerOf2((uint)rows));
            if (fits && (long)width * height < (long)best.Width * best.Height) best = (width, height);
        }
        return best;
    }

    /// <summary>Where the sprite lies, packing it now if it is new; the page's texture will hold it.</summary>
    public AtlasEntry Get(Sprite sprite)
    {
        if (!entries.TryGetValue(sprite, out var entry)) entry = Pack(sprite);
        var page = pages[entry.Page];
        if (entry.EndRow > page.NeededRows) page.NeededRows = entry.EndRow;
        return entry;
    }

    public Texture2D Texture(int page) => pages[page].Texture;

    /// <summary>
    /// Lends the rows at the foot of the first page that no picture uses (less some kept for pictures
    /// packed later), so that something else drawn by the GPU (the text cache's lines) comes from the
    /// same texture as the sprites and a frame of both switches texture rarely. The page is first cut
    /// to the least power-of-two height that still lends <paramref name="fewest"/> rows: its texture
    /// is kept whole from then on, and rows no one would use are memory for nothing. No picture is
    /// packed there from now on (those that find no room above go onto another page), and the page's
    /// texture becomes a render target of the whole page (see
    /// <see cref="LentTarget"/>). Touches no GPU state. Returns the rows lent, counted from the
    /// texture's top row as drawn into (render targets are stored bottom row first, so they are the
    /// stored rows from the page's height less the rows lent); 0, and nothing lent, when fewer than
    /// <paramref name="fewest"/> are free or rows are lent already.
    /// </summary>
    public int LendFreeRows(int fewest)
    {
        var page = pages[0];
        if (lentRows > 0) return 0;
        var used = Math.Min(page.Height, RoundUp(page.UsedRows) + LaterRows);
        if (page.Height - used < fewest) return 0;
        page.Height = Math.Min(page.Height, (int)BitOperations.RoundUpToPowerOf2((uint)(used + fewest)));
        packer.EndPage(0, used);
        lentRows = page.Height - used;
        return lentRows;
    }

    /// <summary>
    /// The first page as a render target, once its rows are lent: made on the first call, with every
    /// picture packed on the page uploaded into it, so that the page's texture never has to be made
    /// again. The atlas owns it. Call on the window's thread, between frames or while preparing one.
    /// </summary>
    public RenderTexture2D LentTarget()
    {
        if (lentRows == 0) throw new InvalidOperationException("No rows of the atlas are lent.");
        var page = pages[0];
        if (page.Lent is { } made) return made;
        var target = GameWindow.LoadColourTarget(page.Width, page.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        var rows = page.Height - lentRows;
        page.EnsureRows(rows);
        if (page.HasTexture) Raylib.UnloadTexture(page.Texture);
        page.Texture = target.Texture;
        page.HasTexture = true;
        page.TextureRows = rows;
        Send(page, 0, rows);
        page.Lent = target;
        page.NeededRows = page.UsedRows;
        page.DirtyTop = int.MaxValue;
        page.DirtyBottom = -1;
        // Every picture of the page is on the GPU now; those packed later wait as patches of their own.
        page.Pixels = [];
        return target;
    }

    /// <summary>Packs the picture on page <paramref name="apart"/> when given and it has room there, else wherever the packer finds room.</summary>
    private AtlasEntry Pack(Sprite sprite, int? apart = null)
    {
        var (slotWidth, slotHeight) = (sprite.Width + 2 * Border, sprite.Height + 2 * Border);
        if (apart is not { } onPage || !packer.TryAddTo(onPage, slotWidth, slotHeight, out var slot))
            slot = packer.Add(slotWidth, slotHeight);
        while (pages.Count < packer.PageCount)
        {
            var (w, h) = packer.PageDimensions(pages.Count);
            pages.Add(new Page(w, h));
        }
        var page = pages[slot.Page];
        var endRow = slot.Y + slotHeight;
        if (page.Apart is { } waiting) waiting.Add((sprite, slot.X, slot.Y));
        else if (page.Lent is not null)
        {
            // The page keeps no pixels of its own once lent: the picture waits on its own for the upload.
            var patch = new byte[slotWidth * slotHeight * 4];
            CopyWithBorder(sprite, patch, slotWidth, 0, 0);
            page.Patches.Add((new Rectangle(slot.X, slot.Y, slotWidth, slotHeight), patch));
        }
        else
        {
            page.EnsureRows(endRow);
            CopyWithBorder(sprite, page.Pixels, page.Width, slot.X, slot.Y);
            page.DirtyTop = Math.Min(page.DirtyTop, slot.Y);
            page.DirtyBottom = Math.Max(page.DirtyBottom, endRow - 1);
        }
        page.UsedRows = Math.Max(page.UsedRows, endRow);
        var entry = new AtlasEntry(slot.Page, new Rectangle(slot.X + Border, slot.Y + Border, sprite.Width, sprite.Height), endRow);
        entries.Add(sprite, entry);
        return entry;
    }

    /// <summary>
    /// Sends what changed since the last call to the GPU: the rows that looked-up pictures need and a
    /// page's texture does not hold yet (into it, where it is tall enough, else into a texture made
    /// anew), and rows packed since into the rows it holds.
    /// </summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (page.NeededRows == 0) continue;
            if (page.Apart is not null)
            {
                if (!page.HasTexture) MakeApartTexture(page);
                continue;
            }
            foreach (var (slot, pixels) in page.Patches) Raylib.UpdateTextureRec(page.Texture, slot, pixels);
            page.Patches.Clear();
            if (page.HasTexture && page.NeededRows > page.TextureRows)
            {
                // Grown to every packed row, so that drawing the rest never has to grow it again.
                var rows = Math.Min(page.Height, RoundUp(page.UsedRows));
                if (rows <= page.Texture.Height)
                {
                    Send(page, page.TextureRows, rows - page.TextureRows);
                    page.TextureRows = rows;
                }
                else
                {
                    Raylib.UnloadTexture(page.Texture);
                    page.HasTexture = false;
                    page.NeededRows = page.UsedRows;
                }
            }
            if (!page.HasTexture)
            {
                MakeTexture(page, RoundUp(page.NeededRows));
            }
            else if (page.DirtyBottom >= page.DirtyTop && page.DirtyTop < page.TextureRows)
            {
                var bottom = Math.Min(page.DirtyBottom, page.TextureRows - 1);
                Send(page, page.DirtyTop, bottom - page.DirtyTop + 1);
            }
            page.DirtyTop = int.MaxValue;
            page.DirtyBottom = -1;
        }
    }

    /// <summary>The page's rows from <paramref name="top"/> into its texture, which reaches them.</summary>
    private static void Send(Page page, int top, int rows)
    {
        var span = new ReadOnlySpan<byte>(page.Pixels, top * page.Width * 4, rows * page.Width * 4);
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, top, page.Width, rows), span);
    }

    private static int RoundUp(int rows) => Math.Max(RowStep, (rows + RowStep - 1) / RowStep * RowStep);

    /// <summary>
    /// A texture holding the page's first <paramref name="rows"/> rows, sent in one go straight from its
    /// pixels. Its height is a power of two: a row over the height is then an exact texture coordinate,
    /// so nearest-neighbour sampling picks the same texels of a picture drawn at any scale whatever
    /// height the page's texture has (it grows, and becomes the whole page once it lends its foot).
    /// The rows below the ones sent hold no picture yet and are never sampled.
    /// </summary>
    private static unsafe void MakeTexture(Page page, int rows)
    {
        rows = Math.Min(rows, page.Height);
        var height = Math.Min((int)BitOperations.RoundUpToPowerOf2((uint)rows), page.Height);
        page.EnsureRows(rows);
        page.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, page.Width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = page.Width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        page.HasTexture = true;
        page.TextureRows = rows;
        Send(page, 0, rows);
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Point);
    }

    /// <summary>A page of a set of its own as a texture of all its pictures, their pixels copied for the upload only.</summary>
    private static void MakeApartTexture(Page page)
    {
        var rows = Math.Min(page.Height, RoundUp(page.UsedRows));
        page.EnsureRows(rows);
        foreach (var (sprite, x, y) in page.Apart!) CopyWithBorder(sprite, page.Pixels, page.Width, x, y);
        MakeTexture(page, rows);
        page.Pixels = [];
    }

    /// <summary>The picture with its border into <paramref name="target"/>, rows <paramref name="targetWidth"/> pixels wide, its top left at the slot's corner.</summary>
    private static void CopyWithBorder(Sprite sprite, Span<byte> target, int targetWidth, int slotX, int slotY)
    {
        var w = sprite.Width;
        var h = sprite.Height;
        var source = sprite.Pixels.AsSpan();
        // Each target pixel of the bordered slot takes the nearest source pixel (edges repeat outward).
        for (var y = 0; y < h + 2 * Border; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            var from = source.Slice(sy * w * 4, w * 4);
            var to = target.Slice(((slotY + y) * targetWidth + slotX) * 4, (w + 2 * Border) * 4);
            for (var b = 0; b < Border; b++)
            {
                from[..4].CopyTo(to[(b * 4)..]);
                from[^4..].CopyTo(to[((Border + w + b) * 4)..]);
            }
            from.CopyTo(to[(Border * 4)..]);
        }
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            if (page.Lent is { } target) Raylib.UnloadRenderTexture(target);
            else if (page.HasTexture) Raylib.UnloadTexture(page.Texture);
        }
        pages.Clear();
    }
}
