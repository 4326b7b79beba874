namespace CapsuleGuard.Desktop;

/// <summary>A place found for a picture: which page, and its top-left corner there, in pixels.</summary>
public readonly record struct PackedSlot(int Page, int X, int Y);

/// <summary>
/// Packs rectangles onto pages in shelves: rows as tall as their tallest picture, filled left to
/// right. When a picture fits on no page a new page is opened; a picture larger than a page gets a
/// page of its own size. Pages are never moved, so a slot stays valid once given (until
/// <see cref="Clear"/>). A packer may be limited to a number of pages: it then opens no more, and a
/// picture that finds no room is refused. A page's foot can be closed (<see cref="EndPage"/>), so
/// that its rows there are free for other use. A page can also be opened for a set of pictures of
/// its own (<see cref="OpenPage"/>): only <see cref="TryAddTo"/> places pictures there.
/// </summary>
public sealed class ShelfPacker
{
    private sealed class Page(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; set; } = height;
        public int ShelfY;      // top of the open shelf
        public int ShelfHeight; // tallest picture on the open shelf
        public int CursorX;     // next free x on the open shelf
        public bool Apart;      // opened for a set of its own: the other pictures look elsewhere
    }

    private readonly List<Page> pages = new();

    public ShelfPacker(int pageSize, int maxPages = int.MaxValue) : this(pageSize, pageSize, maxPages)
    {
    }

    public ShelfPacker(int pageWidth, int pageHeight, int maxPages)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        MaxPages = maxPages;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public int MaxPages { get; }

    public int PageCount => pages.Count;

    public (int Width, int Height) PageDimensions(int page) => (pages[page].Width, pages[page].Height);

    /// <summary>Places a picture; one larger than a page gets a page of its own size. Throws when the page limit is reached.</summary>
    public PackedSlot Add(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((width > PageWidth || height > PageHeight) && pages.Count < MaxPages)
        {
            pages.Add(new Page(Math.Max(width, PageWidth), Math.Max(height, PageHeight)) { ShelfY = 0, ShelfHeight = height, CursorX = width });
            return new PackedSlot(pages.Count - 1, 0, 0);
        }
        return TryAdd(width, height, out var slot) ? slot : throw new InvalidOperationException($"All {MaxPages} pages are full.");
    }

    /// <summary>
    /// Places a picture on a page of the usual size, opening one while the limit allows;
    /// false when the picture is larger than a page or no page has room for it.
    /// </summary>
    public bool TryAdd(int width, int height, out PackedSlot slot)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        slot = default;
        if (width > PageWidth || height > PageHeight) return false;
        for (var i = 0; i < pages.Count; i++)
        {
            if (!pages[i].Apart && TryPlace(pages[i], width, height, out var x, out var y))
            {
                slot = new PackedSlot(i, x, y);
                return true;
            }
        }
        if (pages.Count >= MaxPages) return false;
        pages.Add(new Page(PageWidth, PageHeight));
        TryPlace(pages[^1], width, height, out var nx, out var ny);
        slot = new PackedSlot(pages.Count - 1, nx, ny);
        return true;
    }

    /// <summary>
    /// Opens a page of the given size for a set of pictures of its own, placed there with
    /// <see cref="TryAddTo"/>; returns its number. It counts towards the page limit.
    /// </summary>
    public int OpenPage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pages.Count >= MaxPages) throw new InvalidOperationException($"All {MaxPages} pages are full.");
        pages.Add(new Page(width, height) { Apart = true });
        return pages.Count - 1;
    }

    /// <summary>Places a picture on the given page; false when it has no room there.</summary>
    public bool TryAddTo(int page, int width, int height, out PackedSlot slot)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var placed = TryPlace(pages[page], width, height, out var x, out var y);
        slot = new PackedSlot(page, x, y);
        return placed;
    }

    /// <summary>
    /// Packs nothing more on the page below <paramref name="height"/> rows, which must hold every
    /// picture placed there so far: later pictures go on the other pages.
    /// </summary>
    public void EndPage(int page, int height)
    {
        var p = pages[page];
        ArgumentOutOfRangeException.ThrowIfLessThan(height, p.ShelfY + p.ShelfHeight);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, p.Height);
        p.Height = height;
    }

    /// <summary>Forgets every page and slot: packing starts again on an empty first page.</summary>
    public void Clear() => pages.Clear();

    private static bool TryPlace(Page page, int width, int height, out int x, out int y)
    {
        // On the open shelf, if it is wide enough and tall enough (or can still grow).
        if (page.CursorX + width <= page.Width && page.ShelfY + Math.Max(page.ShelfHeight, height) <= page.Height)
        {
            x = page.CursorX;
            y = page.ShelfY;
            page.CursorX += width;
            page.ShelfHeight = Math.Max(page.ShelfHeight, height);
            return true;
        }
        // On a new shelf below the open one.
        var nextShelfY = page.ShelfY + page.ShelfHeight;
        if (width <= page.Width && nextShelfY + height <= page.Height)
        {
            page.ShelfY = nextShelfY;
            page.ShelfHeight = height;
            page.CursorX = width;
            x = 0;
            y = nextShelfY;
            return true;
        }
        x = y = 0;
        return false;
    }
}
