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

    private sealed class Page(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        /// <summary>The rows packed so far (and a few more), top first.</summary>
        public byte[] Pixels = [];
        public Texture2D Texture;
        public bool HasTexture;
        public int DirtyTop = int.MaxValue;
        public int DirtyBottom = -1;
        /// <summary>One past the lowest row any packed picture uses.</summary>
        public int UsedRows;
        /// <summary>One past the lowest row any looked-up picture uses: the texture must reach it.</summary>
        public int NeededRows;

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

    public SpriteAtlas()
    {
        White = Get(new Sprite("atlas-white", 1, 1, [255, 255, 255, 255]));
    }

    /// <summary>A white pixel, stretched and tinted for plain coloured boxes without a texture switch.</summary>
    public AtlasEntry White { get; }

    public int PageCount => pages.Count;

    /// <summary>
    /// Packs every picture of a set now, so that no frame has to pack one when it first shows: tallest
    /// first, which fills the shelves best. Sets packed later lie below earlier ones.
    /// </summary>
    public void AddAll(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites.OrderByDescending(static s => s.Height))
            if (!entries.ContainsKey(sprite)) Pack(sprite);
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

    private AtlasEntry Pack(Sprite sprite)
    {
        var slot = packer.Add(sprite.Width + 2 * Border, sprite.Height + 2 * Border);
        while (pages.Count < packer.PageCount)
        {
            var (w, h) = packer.PageDimensions(pages.Count);
            pages.Add(new Page(w, h));
        }
        var page = pages[slot.Page];
        var endRow = slot.Y + sprite.Height + 2 * Border;
        page.EnsureRows(endRow);
        CopyWithBorder(sprite, page, slot.X, slot.Y);
        page.UsedRows = Math.Max(page.UsedRows, endRow);
        var entry = new AtlasEntry(slot.Page, new Rectangle(slot.X + Border, slot.Y + Border, sprite.Width, sprite.Height), endRow);
        entries.Add(sprite, entry);
        return entry;
    }

    /// <summary>
    /// Sends what changed since the last call to the GPU: textures for pages whose looked-up pictures
    /// they do not hold yet, and rows packed since into textures that already reach them.
    /// </summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (page.NeededRows == 0) continue;
            if (page.HasTexture && page.NeededRows > page.Texture.Height)
            {
                Raylib.UnloadTexture(page.Texture);
                page.HasTexture = false;
                // Grown once, then to every packed row, so that drawing the rest never makes it again.
                page.NeededRows = page.UsedRows;
            }
            if (!page.HasTexture)
            {
                MakeTexture(page, RoundUp(page.NeededRows));
            }
            else if (page.DirtyBottom >= page.DirtyTop && page.DirtyTop < page.Texture.Height)
            {
                var bottom = Math.Min(page.DirtyBottom, page.Texture.Height - 1);
                var rows = bottom - page.DirtyTop + 1;
                var span = new ReadOnlySpan<byte>(page.Pixels, page.DirtyTop * page.Width * 4, rows * page.Width * 4);
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, page.DirtyTop, page.Width, rows), span);
            }
            page.DirtyTop = int.MaxValue;
            page.DirtyBottom = -1;
        }
    }

    private static int RoundUp(int rows) => Math.Max(RowStep, (rows + RowStep - 1) / RowStep * RowStep);

    /// <summary>The page's first <paramref name="rows"/> rows as a texture, in one go, straight from its pixels.</summary>
    private static unsafe void MakeTexture(Page page, int rows)
    {
        rows = Math.Min(rows, page.Height);
        page.EnsureRows(rows);
        fixed (byte* pixels = page.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = page.Width,
                Height = rows,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            page.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Point);
        page.HasTexture = true;
    }

    private static void CopyWithBorder(Sprite sprite, Page page, int slotX, int slotY)
    {
        var w = sprite.Width;
        var h = sprite.Height;
        var source = sprite.Pixels.AsSpan();
        var target = page.Pixels.AsSpan();
        // Each target pixel of the bordered slot takes the nearest source pixel (edges repeat outward).
        for (var y = 0; y < h + 2 * Border; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            var from = source.Slice(sy * w * 4, w * 4);
            var to = target.Slice(((slotY + y) * page.Width + slotX) * 4, (w + 2 * Border) * 4);
            for (var b = 0; b < Border; b++)
            {
                from[..4].CopyTo(to[(b * 4)..]);
                from[^4..].CopyTo(to[((Border + w + b) * 4)..]);
            }
            from.CopyTo(to[(Border * 4)..]);
        }
        page.DirtyTop = Math.Min(page.DirtyTop, slotY);
        page.DirtyBottom = Math.Max(page.DirtyBottom, slotY + h + 2 * Border - 1);
    }

    public void Dispose()
    {
        foreach (var page in pages)
            if (page.HasTexture) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
    }
}
