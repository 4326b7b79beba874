namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// Every sprite renderer of the running scene in draw order: by <see cref="SpriteRenderer.Order"/>,
/// equal orders in the order the renderers were added. The order is kept as renderers come, go and
/// change their order, so drawing a frame never sorts: a new renderer is inserted at its place, a
/// changed order moves one renderer, and removed ones are dropped in one pass when the set is next
/// read or changed.
/// </summary>
public sealed class SpriteSet
{
    private readonly List<SpriteRenderer> inOrder = new();
    private long nextSequence;
    private bool hasRemoved;

    internal SpriteSet() { }

    /// <summary>
    /// The renderers, bottom first, removed ones left out; renderers whose object is hidden or going,
    /// or that have no sprite, are still here. The list is the set's own: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> InDrawOrder
    {
        get
        {
            DropRemoved();
            return inOrder;
        }
    }

    private void DropRemoved()
    {
        if (!hasRemoved) return;
        inOrder.RemoveAll(static r => r.IsRemoved);
        hasRemoved = false;
    }

    internal void Add(SpriteRenderer renderer)
    {
        renderer.Sequence = nextSequence++;
        Place(renderer);
    }

    internal void NoteRemoved() => hasRemoved = true;

    /// <summary>Takes a renderer out before its order changes (it is found by its order).</summary>
    internal void Lift(SpriteRenderer renderer)
    {
        // Gone first: a removed renderer's order may have changed since, unsorting the list.
        DropRemoved();
        var index = InsertionPoint(renderer.Order, renderer.Sequence);
        if (index < inOrder.Count && inOrder[index] == renderer) inOrder.RemoveAt(index);
    }

    /// <summary>Puts a renderer at the place its order and sequence give it.</summary>
    internal void Place(SpriteRenderer renderer)
    {
        DropRemoved();
        // The newest renderer comes after every other of its order: usually that is the end.
        if (inOrder.Count == 0 || Before(inOrder[^1], renderer.Order, renderer.Sequence)) inOrder.Add(renderer);
        else inOrder.Insert(InsertionPoint(renderer.Order, renderer.Sequence), renderer);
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
