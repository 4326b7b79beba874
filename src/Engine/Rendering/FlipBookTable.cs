// The flip-book table: every flip book's state in flat arrays by slot, turned in one walk a frame.
// - Assumes one thread; a book's slot may change when another leaves (the last one moves in).
// - Data: time, rate, limit, row, page, way, mode, renderer, and whether it turns, by slot.

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// The world's flip books (<see cref="FlipBook"/>): their state side by side, one slot per book, and
/// the walk that turns them, which the world runs once a frame just before the frame steps with the
/// frame's game time. A book turns while it is running and its object is active; a
/// crowd of books that wait for their timers costs a frame a pass over a few arrays, and a page
/// turned one write to its renderer. Nothing here allocates once the arrays have grown.
/// </summary>
public sealed class FlipBookTable
{
    private FlipBook?[] books = new FlipBook?[64];
    private float[] times = new float[64];
    private float[] rates = new float[64];
    private double[] limits = new double[64];
    private Sprite[][] frames = new Sprite[64][];
    private SpriteRenderer?[] renderers = new SpriteRenderer?[64];
    private int[] indices = new int[64];
    private bool[] forwards = new bool[64];
    private bool[] loops = new bool[64];
    private bool[] running = new bool[64];
    // 1 while the book turns: running, its object active.
    private byte[] turning = new byte[64];
    private int count;

    internal FlipBookTable() { }

    /// <summary>Books on objects not yet removed.</summary>
    public int Count => count;

    internal void Add(FlipBook book)
    {
        if (count == books.Length)
        {
            var size = count * 2;
            Array.Resize(ref books, size);
            Array.Resize(ref times, size);
            Array.Resize(ref rates, size);
            Array.Resize(ref limits, size);
            Array.Resize(ref frames, size);
            Array.Resize(ref renderers, size);
            Array.Resize(ref indices, size);
            Array.Resize(ref forwards, size);
            Array.Resize(ref loops, size);
            Array.Resize(ref running, size);
            Array.Resize(ref turning, size);
        }
        var slot = count++;
        books[slot] = book;
        times[slot] = 0;
        rates[slot] = 1;
        limits[slot] = 0;
        frames[slot] = [];
        renderers[slot] = null;
        indices[slot] = 0;
        forwards[slot] = true;
        loops[slot] = false;
        running[slot] = true;
        book.Slot = slot;
        Recount(book);
    }

    /// <summary>Takes the book out; the last book moves into its slot.</summary>
    internal void Remove(FlipBook book)
    {
        var slot = book.Slot;
        if (slot < 0) return;
        var last = --count;
        if (slot != last)
        {
            var moved = books[last]!;
            books[slot] = moved;
            times[slot] = times[last];
            rates[slot] = rates[last];
            limits[slot] = limits[last];
            frames[slot] = frames[last];
            renderers[slot] = renderers[last];
            indices[slot] = indices[last];
            forwards[slot] = forwards[last];
            loops[slot] = loops[last];
            running[slot] = running[last];
            turning[slot] = turning[last];
            moved.Slot = slot;
        }
        books[last] = null;
        frames[last] = null!;
        renderers[last] = null;
        book.Slot = -1;
    }

    /// <summary>Moves every turning book's timer on by <paramref name="deltaSeconds"/> of game time, and turns the pages of those that run out.</summary>
    internal void Advance(float deltaSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            if (turning[i] == 0) continue;
            var time = times[i] + deltaSeconds * rates[i];
            if ((double)time <= limits[i])
            {
                times[i] = time;
                continue;
            }
            times[i] = 0;
            if (frames[i].Length > 0) FlipBook.Turn(frames[i], renderers[i], loops[i], ref forwards[i], ref indices[i]);
        }
    }

    /// <summary>Works out again whether the book turns (its running flag or its object's standing changed).</summary>
    internal void Recount(FlipBook book)
    {
        var slot = book.Slot;
        if (slot >= 0) turning[slot] = running[slot] && book.IsOwnerActive ? (byte)1 : (byte)0;
    }

    internal bool IsRunning(FlipBook book) => running[SlotOf(book)];

    internal void SetRunning(FlipBook book, bool value)
    {
        running[SlotOf(book)] = value;
        Recount(book);
    }

    internal ref float TimeOf(FlipBook book) => ref times[SlotOf(book)];
    internal ref float RateOf(FlipBook book) => ref rates[SlotOf(book)];
    internal ref double LimitOf(FlipBook book) => ref limits[SlotOf(book)];
    internal ref Sprite[] FramesOf(FlipBook book) => ref frames[SlotOf(book)];
    internal ref SpriteRenderer? RendererOf(FlipBook book) => ref renderers[SlotOf(book)];
    internal ref int IndexOf(FlipBook book) => ref indices[SlotOf(book)];
    internal ref bool ForwardsOf(FlipBook book) => ref forwards[SlotOf(book)];
    internal ref bool LoopsOf(FlipBook book) => ref loops[SlotOf(book)];

    private static int SlotOf(FlipBook book) =>
        book.Slot >= 0 ? book.Slot : throw new InvalidOperationException("The flip book's object has been removed.");
}
