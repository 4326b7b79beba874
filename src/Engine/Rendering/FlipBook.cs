using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// Shows a row of sprites on a renderer one after another, a frame on each time its timer runs out:
/// each frame of the world the timer gathers the frame's game time times <see cref="Rate"/>, and once
/// it is above <see cref="Limit"/> it goes back to 0 (the rest is dropped) and the next sprite is
/// shown. Two ways through the row:
/// <list type="bullet">
/// <item>loop (<see cref="Loops"/>): 0, 1, 2, 3, 0, 1, … for four sprites, and only while
/// <see cref="Forwards"/> is set;</item>
/// <item>back and forth: 0, 1, 2, 3, 2, 1, 0, 1, … turning <see cref="Forwards"/> at each end.</item>
/// </list>
/// <see cref="Index"/> is the sprite shown next. The book turns while it <see cref="IsRunning"/>
/// and its object is active, from the frame it is put on its object. Its state sits in the world's
/// flip-book table (<see cref="FlipBookTable"/>), which turns every book in one walk just before the
/// frame steps, so the component that set it up need not take a frame step for it; a book whose
/// object has gone keeps its last state.
/// </summary>
[MadeInBatches]
public sealed class FlipBook : Component
{
    private FlipBookTable? table;
    // What the book is while it has no slot in a table (before it joins, once its object has gone):
    // handed to the table when it joins and back when it leaves.
    private FlipBookState own = FlipBookState.New;

    /// <summary>Its slot in the table; -1 while it has none.</summary>
    internal int Slot = -1;

    // Each value, where it is kept now: in the table while the book has a slot there, else here.
    private ref Sprite[] FramesRef => ref Slot >= 0 ? ref table!.FramesAt(Slot) : ref own.Frames;
    private ref SpriteRenderer? RendererRef => ref Slot >= 0 ? ref table!.RendererAt(Slot) : ref own.Renderer;
    private ref int IndexRef => ref Slot >= 0 ? ref table!.IndexAt(Slot) : ref own.Index;
    private ref bool ForwardsRef => ref Slot >= 0 ? ref table!.ForwardsAt(Slot) : ref own.Forwards;
    private ref bool LoopsRef => ref Slot >= 0 ? ref table!.LoopsAt(Slot) : ref own.Loops;
    private ref bool IsRunningRef => ref Slot >= 0 ? ref table!.RunningAt(Slot) : ref own.IsRunning;
    private ref float RateRef => ref Slot >= 0 ? ref table!.RateAt(Slot) : ref own.Rate;
    private ref float TimeRef => ref Slot >= 0 ? ref table!.TimeAt(Slot) : ref own.Time;

    /// <summary>The row of sprites; none shows nothing.</summary>
    public Sprite[] Frames
    {
        get => FramesRef;
        set => FramesRef = value ?? [];
    }

    /// <summary>Where the sprites are shown; none turns the pages without showing them.</summary>
    public SpriteRenderer? Renderer
    {
        get => RendererRef;
        set => RendererRef = value;
    }

    /// <summary>The sprite shown at the next turn.</summary>
    public int Index
    {
        get => IndexRef;
        set => IndexRef = value;
    }

    /// <summary>Which way a back-and-forth book is going (true = on through the row); a loop turns only while true.</summary>
    public bool Forwards
    {
        get => ForwardsRef;
        set => ForwardsRef = value;
    }

    /// <summary>True = loop, false = back and forth.</summary>
    public bool Loops
    {
        get => LoopsRef;
        set => LoopsRef = value;
    }

    /// <summary>The timer gathers the frame's game time this many times over; default 1.</summary>
    public float Rate
    {
        get => RateRef;
        set => RateRef = value;
    }

    /// <summary>The page turns once the timer is above this; default 0.</summary>
    public double Limit
    {
        get => Slot >= 0 ? table!.LimitAt(Slot) : own.Limit;
        set
        {
            if (Slot >= 0) table!.SetLimit(Slot, value);
            else own.Limit = value;
        }
    }

    /// <summary>The time gathered towards the next turn.</summary>
    public float TimerTime
    {
        get => TimeRef;
        set => TimeRef = value;
    }

    /// <summary>While false the book keeps its page and its time; default true.</summary>
    public bool IsRunning
    {
        get => IsRunningRef;
        set
        {
            IsRunningRef = value;
            table?.Recount(this);
        }
    }

    /// <summary>Joins the table: what it was so far goes there.</summary>
    internal FlipBookState TakeOwn() => own;

    /// <summary>Leaves the table: it keeps what it was there.</summary>
    internal void KeepOwn(in FlipBookState state) => own = state;

    /// <summary>
    /// One turn of the page by the rule of <paramref name="loops"/> and <paramref name="forwards"/>, for
    /// books kept elsewhere than in a table (a character that turns its pages in its own step).
    /// </summary>
    public static void Turn(Sprite[] frames, SpriteRenderer? renderer, bool loops, ref bool forwards, ref int index)
    {
        if (loops)
        {
            if (!forwards) return;
            Show(renderer, frames[index]);
            index++;
            if (index == frames.Length) index = 0;
        }
        else if (forwards)
        {
            Show(renderer, frames[index]);
            index++;
            if (index == frames.Length)
            {
                forwards = false;
                index = frames.Length - 1;
            }
        }
        else
        {
            index--;
            Show(renderer, frames[index]);
            if (index == 0)
            {
                forwards = true;
                index = 1;
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="deltaSeconds"/> × <paramref name="rate"/> to <paramref name="time"/>; true,
    /// with the time back at 0, once it is above <paramref name="limit"/>.
    /// </summary>
    public static bool TimerRunsOut(ref float time, float deltaSeconds, float rate, double limit)
    {
        time += deltaSeconds * rate;
        if ((double)time <= limit) return false;
        time = 0;
        return true;
    }

    private static void Show(SpriteRenderer? renderer, Sprite sprite)
    {
        if (renderer is not null) renderer.Sprite = sprite;
    }

    protected internal override bool IsRenewable => true;

    /// <summary>Its state went with its slot when its object was removed; the next attach gives it a fresh one.</summary>
    protected internal override void Renew()
    {
        base.Renew();
        table = null;
        own = FlipBookState.New;
    }

    internal override void Attach()
    {
        table = Owner.World.FlipBooks;
        table.Add(this);
    }

    internal override void Detach() => table!.Remove(this);

    internal override void OwnerActiveChanged() => table?.Recount(this);
}

/// <summary>A flip book's state: its row, page, way, mode, timer and running flag.</summary>
internal struct FlipBookState
{
    public static FlipBookState New => new() { Frames = [], Index = 0, Forwards = true, Rate = 1, IsRunning = true };

    public Sprite[] Frames;
    public SpriteRenderer? Renderer;
    public int Index;
    public bool Forwards;
    public bool Loops;
    public bool IsRunning;
    public float Rate;
    public double Limit;
    public float Time;
}
