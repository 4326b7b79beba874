using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The size of a line's masks in the cache picture and where the line's pen lies in them. A line with
/// an edge has two masks of this size, the edge's above the letters'.
/// </summary>
internal readonly record struct LineMasks(int Width, int Height, int PenX, int PenY, bool HasEdge)
{
    public int SlotHeight => HasEdge ? 2 * Height : Height;
}

/// <summary>A cached line: its slot's top-left corner in the cache picture (y down) and its masks.</summary>
internal readonly record struct CachedLine(int X, int Y, LineMasks Masks);

/// <summary>
/// Which lines the text cache holds and where, on its picture (or the rows of one lent to it) packed
/// in shelves, and which frame last used each. When a new line finds no room, the cache can start
/// afresh with the lines the current frame has used so far (<see cref="ClearKeepingThisFrame"/>), if
/// some line held has gone out of use: used neither this frame nor the last (a frame asks for its
/// lines one by one, so those it has not asked for yet are known only from the last frame). Otherwise
/// starting afresh would only push out lines still on screen, and the new line is drawn without the
/// cache. Touches no GPU state.
/// </summary>
internal sealed class CachedLines
{
    private struct Held
    {
        public CachedLine Line;
        public int LastFrame;
    }

    private readonly ShelfPacker packer;
    private readonly Dictionary<TextKey, Held> held = new(256);
    private readonly List<(TextKey Key, LineMasks Masks)> kept = new(256);
    private readonly List<TextKey> refilled = new(256);
    private int frame;
    // Lines held whose last use was this frame, and the last frame.
    private int usedThisFrame;
    private int usedLastFrame;

    public CachedLines(int size) : this(size, size)
    {
    }

    public CachedLines(int width, int height)
    {
        Width = width;
        Height = height;
        packer = new ShelfPacker(width, height, maxPages: 1);
    }

    /// <summary>Width of the cache's part of its picture, in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the cache's part of its picture, in pixels, from its top as drawn.</summary>
    public int Height { get; }

    public int Count => held.Count;

    /// <summary>The lines placed again by the last <see cref="ClearKeepingThisFrame"/>: their masks must be drawn anew.</summary>
    public List<TextKey> Refilled => refilled;

    public void BeginFrame()
    {
        frame++;
        usedLastFrame = usedThisFrame;
        usedThisFrame = 0;
    }

    /// <summary>Finds a line held, and marks it used this frame.</summary>
    public bool TryUse(in TextKey key, out CachedLine line)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(held, key);
        if (Unsafe.IsNullRef(ref entry))
        {
            line = default;
            return false;
        }
        if (entry.LastFrame != frame)
        {
            if (entry.LastFrame == frame - 1) usedLastFrame--;
            entry.LastFrame = frame;
            usedThisFrame++;
        }
        line = entry.Line;
        return true;
    }

    /// <summary>Places a line that is not held yet, used this frame; false when there is no room for it.</summary>
    public bool TryAdd(in TextKey key, LineMasks masks, out CachedLine line)
    {
        if (!packer.TryAdd(masks.Width, masks.SlotHeight, out var slot))
        {
            line = default;
            return false;
        }
        line = new CachedLine(slot.X, slot.Y, masks);
        held.Add(key, new Held { Line = line, LastFrame = frame });
        usedThisFrame++;
        return true;
    }

    /// <summary>True when starting afresh would make room: some line held has gone out of use, and the masks fit an empty picture.</summary>
    public bool CanMakeRoomFor(LineMasks masks) =>
        usedThisFrame + usedLastFrame < held.Count && masks.Width <= Width && masks.SlotHeight <= Height;

    /// <summary>
    /// Forgets every line and places again the ones used this frame, tallest first (see
    /// <see cref="Refilled"/>); one that no longer fits is forgotten too.
    /// </summary>
    public void ClearKeepingThisFrame()
    {
        kept.Clear();
        foreach (var (key, entry) in held)
            if (entry.LastFrame == frame) kept.Add((key, entry.Line.Masks));
        kept.Sort(static (a, b) => b.Masks.SlotHeight.CompareTo(a.Masks.SlotHeight));
        held.Clear();
        packer.Clear();
        usedThisFrame = usedLastFrame = 0;
        refilled.Clear();
        foreach (var (key, masks) in kept)
            if (TryAdd(key, masks, out _)) refilled.Add(key);
    }

    /// <summary>Where a held line lies, without marking it used.</summary>
    public CachedLine this[in TextKey key] => held[key].Line;
}
