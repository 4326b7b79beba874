using System.Numerics;
using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// Every sprite renderer of the running scene in draw order: by <see cref="SpriteRenderer.Order"/>,
/// equal orders in the order the renderers were added. The order is kept as renderers come, go and
/// change their order, so drawing a frame never sorts: a new renderer is inserted at its place, a
/// changed order moves one renderer, and removed ones are dropped in one pass when the set is next
/// read or changed. Renderers that belong before the end (a crowd's walkers, below the effects over them) wait
/// beside the order and are merged into it in one pass when it is next read, so making N of them
/// in a row takes time in step with N, not N squared. Beside the order the set keeps a cull table (<see cref="SpriteCullTable"/>), so
/// that <see cref="CollectNear"/> finds the few sprites near the view without visiting every renderer.
/// </summary>
public sealed class SpriteSet
{
    private readonly List<SpriteRenderer> inOrder = new();
    // Each renderer's slot in the cull table, in step with inOrder.
    private readonly List<int> slotsInOrder = new();
    // Renderers placed since the order was last read that do not go at its end, waiting to be merged in.
    private readonly List<SpriteRenderer> waiting = new(64);
    private readonly PoseTable poses;
    private long nextSequence;
    private bool hasRemoved;

    // What changed since the last hand-on, and the list handed on last (swapped, so neither allocates).
    private List<SpriteRenderer> reported = new(64);
    private List<SpriteRenderer> handedOn = new(64);

    internal SpriteSet(PoseTable poses, TransformChangeLog transformChanges)
    {
        this.poses = poses;
        Cull = new SpriteCullTable(poses, transformChanges);
    }

    /// <summary>A renderer of the set whose colour or mirror flag changed: written down once until the next hand-on.</summary>
    internal void Report(SpriteRenderer renderer)
    {
        if (renderer.IsReported) return;
        renderer.IsReported = true;
        reported.Add(renderer);
    }

    /// <summary>
    /// The renderers whose colour or mirror flag changed since the last call, in the order they first
    /// changed. The list is the set's own and lives until the next call.
    /// </summary>
    internal List<SpriteRenderer> TakeReported()
    {
        (handedOn, reported) = (reported, handedOn);
        reported.Clear();
        foreach (var renderer in handedOn) renderer.IsReported = false;
        return handedOn;
    }

    internal SpriteCullTable Cull { get; }

    private readonly List<Sprite> toShow = new();
    private readonly HashSet<Sprite> toShowKnown = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Says that the scene may show these sprites later (a walker's looks as it is hit and turns), so
    /// that the host can make them ready in one go now rather than one at a time in the frames that
    /// first show them. Each sprite is kept once, for the world's life.
    /// </summary>
    public void WillShow(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
            if (toShowKnown.Add(sprite)) toShow.Add(sprite);
    }

    /// <summary>Every sprite <see cref="WillShow"/> was told of, in the order first told; it only grows.</summary>
    public IReadOnlyList<Sprite> ToShow => toShow;

    /// <summary>
    /// The renderers, bottom first, removed ones left out; renderers whose object is hidden or going,
    /// or that have no sprite, are still here. The list is the set's own: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> InDrawOrder
    {
        get
        {
            Settle();
            return inOrder;
        }
    }

    /// <summary>
    /// Adds to <paramref name="near"/>, bottom first, every renderer whose sprite may reach into the
    /// world box from <paramref name="min"/> to <paramref name="max"/>: each one that has a sprite and
    /// whose pivot lies within its reach (<see cref="Sprite.Reach"/> times its largest world scale) of
    /// the box, on each axis, as its transforms place it now. None that passes that test is left out;
    /// a few more may come: those right on the edge of it, and those whose sprite has narrowed since
    /// their entry was last worked out (the table keeps the widest). Renderers whose object is hidden
    /// or going are not told apart here.
    /// </summary>
    public void CollectNear(Vector2 min, Vector2 max, List<SpriteRenderer> near)
    {
        Settle();
        Cull.Refresh();
        // Entries under a posed root add up the same values in another order than the transforms do;
        // a hair of room (far less than a pixel) keeps their rounding from ever deciding.
        var pad = 1e-5f * (1 + MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y))));
        min -= new Vector2(pad);
        max += new Vector2(pad);
        var entries = Cull.Entries;
        var states = poses.States;
        var slots = CollectionsMarshal.AsSpan(slotsInOrder);
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            ref readonly var entry = ref entries[slot];
            Vector2 pivot;
            float reach;
            if (entry.Pose >= 0)
            {
                ref readonly var root = ref states[entry.Pose].Position;
                pivot = new Vector2(root.X + entry.Offset.X, root.Y + entry.Offset.Y);
                reach = entry.Reach;
            }
            else if (entry.Pose == SpriteCullTable.Fixed)
            {
                pivot = entry.Offset;
                reach = entry.Reach;
            }
            else SpriteCullTable.PlaceThroughTransforms(Cull.RendererAt(slot), out pivot, out reach);

            // A renderer without a sprite has a negative reach; one not a number fails every test.
            if (!(reach >= 0)) continue;
            if (pivot.X + reach < min.X || pivot.X - reach > max.X || pivot.Y + reach < min.Y || pivot.Y - reach > max.Y) continue;
            near.Add(Cull.RendererAt(slot));
        }
    }

    /// <summary>The order as it stands: the waiting renderers merged in, the removed ones dropped.</summary>
    internal void Settle()
    {
        MergeWaiting();
        DropRemoved();
    }

    private void DropRemoved()
    {
        if (!hasRemoved) return;
        MergeWaiting();
        hasRemoved = false;
        var kept = 0;
        for (var i = 0; i < inOrder.Count; i++)
        {
            var renderer = inOrder[i];
            if (renderer.IsRemoved)
            {
                Cull.Free(slotsInOrder[i]);
                continue;
            }
            inOrder[kept] = renderer;
            slotsInOrder[kept] = slotsInOrder[i];
            kept++;
        }
        inOrder.RemoveRange(kept, inOrder.Count - kept);
        slotsInOrder.RemoveRange(kept, slotsInOrder.Count - kept);
    }

    /// <summary>A renderer joins: it takes a cull slot and its place in the order.</summary>
    internal void Add(SpriteRenderer renderer)
    {
        // Gone first: a slot is given back when its renderer leaves the order.
        DropRemoved();
        renderer.Sequence = nextSequence++;
        renderer.CullSlot = Cull.Take(renderer);
        Place(renderer);
    }

    internal void NoteRemoved() => hasRemoved = true;

    /// <summary>Takes a renderer out before its order changes (it is found by its order).</summary>
    internal void Lift(SpriteRenderer renderer)
    {
        // One still waiting (just made, its order set as it is built: the newest, so it is found at
        // once) only leaves the waiting list.
        var waitingAt = waiting.LastIndexOf(renderer);
        if (waitingAt >= 0)
        {
            waiting.RemoveAt(waitingAt);
            return;
        }
        // Gone first: a removed renderer's order may have changed since, unsorting the list.
        Settle();
        var index = InsertionPoint(renderer.Order, renderer.Sequence);
        if (index < inOrder.Count && inOrder[index] == renderer)
        {
            inOrder.RemoveAt(index);
            slotsInOrder.RemoveAt(index);
        }
    }

    /// <summary>Puts a renderer at the place its order and sequence give it (at once when that is the end).</summary>
    internal void Place(SpriteRenderer renderer)
    {
        // The newest renderer comes after every other of its order: usually that is the end.
        if (waiting.Count == 0 && (inOrder.Count == 0 || Before(inOrder[^1], renderer.Order, renderer.Sequence)))
        {
            inOrder.Add(renderer);
            slotsInOrder.Add(renderer.CullSlot);
        }
        else waiting.Add(renderer);
    }

    /// <summary>Merges the waiting renderers into the order, in one pass from the end.</summary>
    private void MergeWaiting()
    {
        if (waiting.Count == 0) return;
        waiting.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        var kept = inOrder.Count;
        var total = kept + waiting.Count;
        // Room at the end, filled from the back with whichever of the two comes last.
        for (var i = 0; i < waiting.Count; i++)
        {
            inOrder.Add(null!);
            slotsInOrder.Add(0);
        }
        var from = kept - 1;
        var next = waiting.Count - 1;
        for (var to = total - 1; next >= 0; to--)
        {
            var w = waiting[next];
            if (from >= 0 && !Before(inOrder[from], w.Order, w.Sequence))
            {
                inOrder[to] = inOrder[from];
                slotsInOrder[to] = slotsInOrder[from];
                from--;
            }
            else
            {
                inOrder[to] = w;
                slotsInOrder[to] = w.CullSlot;
                next--;
            }
        }
        waiting.Clear();
    }

    private static bool Before(SpriteRenderer m, int order, long sequence) =>
        m.Order < order || (m.Order == order && m.Sequence < sequence);

    /// <summary>The first place whose renderer does not come before (order, sequence).</summary>
    private int InsertionPoint(int order, long sequence)
    {
        var lo = 0;
        var hi = inOrder.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Before(inOrder[mid], order, sequence)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
