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
    /// <summary>What the walk reads of every book each frame, side by side.</summary>
    private struct Timer
    {
        public float Time;
        public float Rate;
        /// <summary>The largest float not above the limit: a float time is above the limit exactly when it is above this.</summary>
        public float LimitBelow;
    }

    private FlipBook?[] books = new FlipBook?[64];
    private Timer[] timers = new Timer[64];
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
            Array.Resize(ref timers, size);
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
        var state = book.TakeOwn();
        books[slot] = book;
        timers[slot] = new Timer { Time = state.Time, Rate = state.Rate, LimitBelow = FloatAtOrBelow(state.Limit) };
        limits[slot] = state.Limit;
        frames[slot] = state.Frames;
        renderers[slot] = state.Renderer;
        indices[slot] = state.Index;
        forwards[slot] = state.Forwards;
        loops[slot] = state.Loops;
        running[slot] = state.IsRunning;
        book.Slot = slot;
        Recount(book);
    }

    /// <summary>Takes the book out, which keeps its state; the last book moves into its slot.</summary>
    internal void Remove(FlipBook book)
    {
        var slot = book.Slot;
        if (slot < 0) return;
        book.KeepOwn(new FlipBookState
        {
            Frames = frames[slot], Renderer = renderers[slot], Index = indices[slot], Forwards = forwards[slot],
            Loops = loops[slot], IsRunning = running[slot], Rate = timers[slot].Rate, Limit = limits[slot], Time = timers[slot].Time,
        });
        var last = --count;
        if (slot != last)
        {
            var moved = books[last]!;
            books[slot] = moved;
            timers[slot] = timers[last];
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
            ref var timer = ref timers[i];
            var time = timer.Time + deltaSeconds * timer.Rate;
            if (time <= timer.LimitBelow)
            {
                timer.Time = time;
                continue;
            }
            timer.Time = 0;
            var row = frames[i];
            if (row.Length > 0) FlipBook.Turn(row, renderers[i], loops[i], ref forwards[i], ref indices[i]);
        }
    }

    /// <summary>Works out again whether the book turns (its running flag or its object's standing changed).</summary>
    internal void Recount(FlipBook book)
    {
        var slot = book.Slot;
        if (slot >= 0) turning[slot] = running[slot] && book.IsOwnerActive ? (byte)1 : (byte)0;
    }

    internal ref float TimeAt(int slot) => ref timers[slot].Time;
    internal ref float RateAt(int slot) => ref timers[slot].Rate;
    internal double LimitAt(int slot) => limits[slot];

    internal void SetLimit(int slot, double limit)
    {
        limits[slot] = limit;
        timers[slot].LimitBelow = FloatAtOrBelow(limit);
    }

    /// <summary>The largest float at or below <paramref name="limit"/> (NaN stays NaN, so nothing is below it).</summary>
    private static float FloatAtOrBelow(double limit)
    {
        var below = (float)limit;
        return below > limit ? MathF.BitDecrement(below) : below;
    }
    internal ref Sprite[] FramesAt(int slot) => ref frames[slot];
    internal ref SpriteRenderer? RendererAt(int slot) => ref renderers[slot];
    internal ref int IndexAt(int slot) => ref indices[slot];
    internal ref bool ForwardsAt(int slot) => ref forwards[slot];
    internal ref bool LoopsAt(int slot) => ref loops[slot];
    internal ref bool RunningAt(int slot) => ref running[slot];
}
