using CapsuleGuard.Engine.Rendering;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>Where a sprite lies in the atlas: its page's texture and its pixels there.</summary>
internal readonly record struct AtlasEntry(int Page, Rectangle Source);

/// <summary>
/// Uploads each sprite once, packed with the others onto a few large textures, so that a frame of
/// thousands of sprites switches texture rarely. Sprites are packed the first time they are drawn
/// (known by reference); each picture gets a border of its own edge pixels so that nearest-neighbour
/// sampling at its edges never picks up a neighbour. Changed rows go to the GPU before drawing.
/// Packing touches no GPU state, so the game's art can be packed on a worker before the window is
/// open; only <see cref="Upload"/> needs the window's thread.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Border = 1;

    private sealed class Page(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Pixels { get; } = new byte[width * height * 4];
        public Texture2D Texture;
        public bool HasTexture;
        public int DirtyTop = int.MaxValue;
        public int DirtyBottom = -1;
        /// <summary>One past the lowest row any picture uses.</summary>
        public int UsedRows;
    }

    /// <summary>Textures are as tall as their pictures need, in steps of this many rows.</summary>
    private const int RowStep = 64;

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

    /// <summary>Packs every picture of a set now, so that no frame has to pack one when it first shows.</summary>
    public void AddAll(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites) Get(sprite);
    }

    public AtlasEntry Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var entry)) return entry;
        var slot = packer.Add(sprite.Width + 2 * Border, sprite.Height + 2 * Border);
        while (pages.Count < packer.PageCount)
        {
            var (w, h) = packer.PageDimensions(pages.Count);
            pages.Add(new Page(w, h));
        }
        var page = pages[slot.Page];
        CopyWithBorder(sprite, page, slot.X, slot.Y);
        entry = new AtlasEntry(slot.Page, new Rectangle(slot.X + Border, slot.Y + Border, sprite.Width, sprite.Height));
        entries.Add(sprite, entry);
        return entry;
    }

    public Texture2D Texture(int page) => pages[page].Texture;

    /// <summary>
    /// Sends pages and rows that changed since the last call to the GPU. A page's texture is only as
    /// tall as its pictures need (making textures is slow on software GL, and the first frame waits
    /// for it); a picture packed below it later makes the texture anew, taller.
    /// </summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (page.HasTexture && page.UsedRows > page.Texture.Height)
            {
                Raylib.UnloadTexture(page.Texture);
                page.HasTexture = false;
            }
            if (!page.HasTexture)
            {
                MakeTexture(page);
            }
            else if (page.DirtyBottom >= page.DirtyTop)
            {
                var rows = page.DirtyBottom - page.DirtyTop + 1;
                var span = new ReadOnlySpan<byte>(page.Pixels, page.DirtyTop * page.Width * 4, rows * page.Width * 4);
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, page.DirtyTop, page.Width, rows), span);
            }
            page.DirtyTop = int.MaxValue;
            page.DirtyBottom = -1;
        }
    }

    /// <summary>The page's used rows as a texture, in one go, straight from its pixels.</summary>
    private static unsafe void MakeTexture(Page page)
    {
        var rows = Math.Min(page.Height, (page.UsedRows + RowStep - 1) / RowStep * RowStep);
        fixed (byte* pixels = page.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = page.Width,
                Height = Math.Max(1, rows),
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
        page.UsedRows = Math.Max(page.UsedRows, slotY + h + 2 * Border);
    }

    public void Dispose()
    {
        foreach (var page in pages)
            if (page.HasTexture) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
    }
}
