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

    /// <summary>Sends pages and rows that changed since the last call to the GPU.</summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (!page.HasTexture)
            {
                var blank = Raylib.GenImageColor(page.Width, page.Height, Raylib_cs.Color.Blank);
                page.Texture = Raylib.LoadTextureFromImage(blank);
                Raylib.UnloadImage(blank);
                Raylib.SetTextureFilter(page.Texture, TextureFilter.Point);
                page.HasTexture = true;
            }
            if (page.DirtyBottom < page.DirtyTop) continue;
            var rows = page.DirtyBottom - page.DirtyTop + 1;
            var span = new ReadOnlySpan<byte>(page.Pixels, page.DirtyTop * page.Width * 4, rows * page.Width * 4);
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, page.DirtyTop, page.Width, rows), span);
            page.DirtyTop = int.MaxValue;
            page.DirtyBottom = -1;
        }
    }

    private static void CopyWithBorder(Sprite sprite, Page page, int slotX, int slotY)
    {
        var w = sprite.Width;
        var h = sprite.Height;
        // Each target pixel of the bordered slot takes the nearest source pixel (edges repeat outward).
        for (var y = 0; y < h + 2 * Border; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            for (var x = 0; x < w + 2 * Border; x++)
            {
                var sx = Math.Clamp(x - Border, 0, w - 1);
                var from = (sy * w + sx) * 4;
                var to = ((slotY + y) * page.Width + slotX + x) * 4;
                page.Pixels[to] = sprite.Pixels[from];
                page.Pixels[to + 1] = sprite.Pixels[from + 1];
                page.Pixels[to + 2] = sprite.Pixels[from + 2];
                page.Pixels[to + 3] = sprite.Pixels[from + 3];
            }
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
