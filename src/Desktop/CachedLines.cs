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
/// A line the cache holds: where its words lie in the cache's own letters, and how it looks. Good
/// until the cache starts afresh.
/// </summary>
internal readonly record struct HeldText(int Start, int Length, TextLooks Looks, int Hash);

/// <summary>
/// Which lines the text cache holds and where, on its picture (or the rows of one lent to it) packed
/// in shelves, and which frame last used each. When a new line finds no room, the cache can start
/// afresh with the lines the current frame has used so far (<see cref="ClearKeepingThisFrame"/>), if
/// some line held has gone out of use: used neither this frame nor the last (a frame asks for its
/// lines one by one, so those it has not asked for yet are known only from the last frame). Otherwise
/// starting afresh would only push out lines still on screen, and the new line is drawn without the
/// cache. Touches no GPU state.
/// <para>
/// Lines are looked up by the words where they lie (a label's own letters), and the words of a line
/// held are copied into one buffer of letters, used again from its start each time the cache starts
/// afresh: a score that changes every frame makes no garbage here.
/// </para>
/// </summary>
internal sealed class CachedLines
{
    private struct Held
    {
        public CachedLine Line;
        public int LastFrame;
    }

    private readonly ShelfPacker packer;
    private readonly Dictionary<HeldText, Held> held;
    private readonly Dictionary<HeldText, Held>.AlternateLookup<TextKey> byWords;
    private readonly List<(HeldText Key, LineMasks Masks)> kept = new(256);
    private readonly List<HeldText> refilled = new(256);
    // Made with the cache, not at its first fresh start in the middle of play.
    private readonly Comparison<(HeldText Key, LineMasks Masks)> tallestFirst = static (a, b) => b.Masks.SlotHeight.CompareTo(a.Masks.SlotHeight);
    // The words of the lines held, one after another; the other buffer holds the words of the lines
    // held before the cache last started afresh, while the ones kept are copied over.
    private char[] letters = new char[4096];
    private char[] lettersBefore = new char[4096];
    private int lettersUsed;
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
        held = new Dictionary<HeldText, Held>(256, new WordsComparer(this));
        byWords = held.GetAlternateLookup<TextKey>();
    }

    /// <summary>Width of the cache's part of its picture, in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the cache's part of its picture, in pixels, from its top as drawn.</summary>
    public int Height { get; }

    public int Count => held.Count;

    /// <summary>The lines placed again by the last <see cref="ClearKeepingThisFrame"/>: their masks must be drawn anew.</summary>
    public List<HeldText> Refilled => refilled;

    /// <summary>The words of a line held.</summary>
    public ReadOnlySpan<char> TextOf(in HeldText line) => letters.AsSpan(line.Start, line.Length);

    /// <summary>The key of a line held, to look it up or draw it with.</summary>
    public TextKey KeyOf(in HeldText line) => new(TextOf(line), line.Looks);

    public void BeginFrame()
    {
        frame++;
        usedLastFrame = usedThisFrame;
        usedThisFrame = 0;
    }

    /// <summary>Finds a line held, and marks it used this frame.</summary>
    public bool TryUse(in TextKey key, out CachedLine line)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(byWords, key);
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
    public bool TryAdd(in TextKey key, LineMasks masks, out CachedLine line) => TryAdd(key, masks, out line, out _);

    private bool TryAdd(in TextKey key, LineMasks masks, out CachedLine line, out HeldText heldAs)
    {
        if (!packer.TryAdd(masks.Width, masks.SlotHeight, out var slot))
        {
            line = default;
            heldAs = default;
            return false;
        }
        line = new CachedLine(slot.X, slot.Y, masks);
        heldAs = Keep(key);
        held.Add(heldAs, new Held { Line = line, LastFrame = frame });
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
        kept.Sort(tallestFirst);
        held.Clear();
        packer.Clear();
        usedThisFrame = usedLastFrame = 0;
        refilled.Clear();
        // The kept lines' words are read from the buffer they were in and copied into the other one.
        (letters, lettersBefore) = (lettersBefore, letters);
        lettersUsed = 0;
        foreach (var (key, masks) in kept)
            if (TryAdd(new TextKey(lettersBefore.AsSpan(key.Start, key.Length), key.Looks), masks, out _, out var placed))
                refilled.Add(placed);
    }

    /// <summary>Where a held line lies, without marking it used.</summary>
    public CachedLine this[in HeldText key] => held[key].Line;

    /// <summary>Copies a new line's words into the buffer (grown when full, which starting afresh makes rare).</summary>
    private HeldText Keep(in TextKey key)
    {
        if (letters.Length - lettersUsed < key.Text.Length)
            Array.Resize(ref letters, Math.Max(2 * letters.Length, lettersUsed + key.Text.Length));
        key.Text.CopyTo(letters.AsSpan(lettersUsed));
        var line = new HeldText(lettersUsed, key.Text.Length, key.Looks, key.Hash());
        lettersUsed += key.Text.Length;
        return line;
    }

    /// <summary>Lines held are the same when their words and looks are; a key finds the line of its words and looks.</summary>
    private sealed class WordsComparer(CachedLines owner) : IEqualityComparer<HeldText>, IAlternateEqualityComparer<TextKey, HeldText>
    {
        public bool Equals(HeldText x, HeldText y) =>
            x.Hash == y.Hash && x.Looks == y.Looks && owner.TextOf(x).SequenceEqual(owner.TextOf(y));

        public int GetHashCode(HeldText line) => line.Hash;

        public bool Equals(TextKey key, HeldText line) => key.Looks == line.Looks && key.Text.SequenceEqual(owner.TextOf(line));

        public int GetHashCode(TextKey key) => key.Hash();

        public HeldText Create(TextKey key) => owner.Keep(key);
    }
}
