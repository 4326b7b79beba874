using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// The broadphase: sort and sweep along x.
/// <list type="bullet">
/// <item>Every shape of the world sits in one array sorted by the left edge of its bounds, kept from
/// step to step. Walkers and capsules move little per step, so an insertion sort puts it back in
/// order in about one pass; a step that would shift too much (a scene's worth of new shapes, many
/// teleports) sorts the whole array instead.</item>
/// <item>The sweep walks the array once; each shape is tested against those after it whose left edge
/// is not beyond its right edge. Each pair is therefore found once.</item>
/// <item>Shapes join at <see cref="FindPairs"/>, so a shape made between two steps waits for the
/// next one; they leave at <see cref="ReleaseDetached"/>, which the world calls at the end of the
/// frame that removed them.</item>
/// <item>A shape that takes no part this step (inactive, not started, asked to be destroyed, or at a
/// position that is not a number) keeps its last sort key and stays where it is in the array.</item>
/// </list>
/// Nothing here allocates once the arrays have grown to the number of shapes.
/// </summary>
internal sealed class ShapeSweep
{
    private struct Entry
    {
        public float MinX;
        public float MaxX;
        public ShapeGeometry Geometry;
        public TriggerShape Shape;
        public SceneObject Owner;
        public bool TakesPart;
        /// <summary>The object or a parent has a body, so the shape may pair with static shapes.</summary>
        public bool HasBody;
    }

    private Entry[] entries = new Entry[64];
    private int count;
    private readonly List<TriggerShape> joining = new();
    private bool hasDetached;
    private float[] sortKeys = new float[64];

    /// <summary>Queues a new shape; it joins at the next step.</summary>
    public void Add(TriggerShape shape) => joining.Add(shape);

    /// <summary>Marks a shape as gone; it leaves at <see cref="ReleaseDetached"/>.</summary>
    public void Remove(TriggerShape shape)
    {
        shape.IsDetached = true;
        hasDetached = true;
    }

    /// <summary>Brings the array up to date and adds every overlapping pair that reports to <paramref name="pairs"/>.</summary>
    public void FindPairs(PairList pairs)
    {
        Join();
        Refresh();
        Sort();
        Sweep(pairs);
    }

    /// <summary>Drops the shapes marked as gone, joined or waiting to join; false when there were none.</summary>
    public bool ReleaseDetached()
    {
        if (!hasDetached) return false;
        joining.RemoveAll(static s => s.IsDetached);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (entries[i].Shape.IsDetached) continue;
            entries[kept++] = entries[i];
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
        hasDetached = false;
        return true;
    }

    private void Join()
    {
        if (joining.Count == 0) return;
        if (count + joining.Count > entries.Length)
            Array.Resize(ref entries, Math.Max(entries.Length * 2, count + joining.Count));
        for (var i = 0; i < joining.Count; i++)
        {
            var shape = joining[i];
            if (shape.IsDetached) continue;
            entries[count++] = new Entry { Shape = shape, Owner = shape.Owner, MinX = float.MaxValue, MaxX = float.MaxValue };
        }
        joining.Clear();
    }

    private void Refresh()
    {
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var owner = e.Owner;
            e.TakesPart = e.Shape.HasStarted && owner.IsActive && !owner.IsDestroyRequested;
            if (!e.TakesPart) continue;
            var geometry = e.Shape.ComputeGeometry();
            if (!geometry.IsFinite)
            {
                e.TakesPart = false;
                continue;
            }
            e.Geometry = geometry;
            e.MinX = geometry.MinX;
            e.MaxX = geometry.MaxX;
            e.HasBody = HasBody(owner);
        }
    }

    private static bool HasBody(SceneObject owner)
    {
        for (var t = owner.Transform; t is not null; t = t.Parent)
            if (t.Owner.Get<RigidBody>() is not null) return true;
        return false;
    }

    private void Sort()
    {
        // Insertion sort while the array is nearly in order; a full sort once it shifts too much.
        var shiftBudget = 8L * count + 256;
        for (var i = 1; i < count; i++)
        {
            var key = entries[i].MinX;
            if (entries[i - 1].MinX <= key) continue;
            var moving = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].MinX > key)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = moving;
            shiftBudget -= i - 1 - j;
            if (shiftBudget < 0)
            {
                SortAll();
                return;
            }
        }
    }

    private void SortAll()
    {
        if (sortKeys.Length < count) sortKeys = new float[entries.Length];
        for (var i = 0; i < count; i++) sortKeys[i] = entries[i].MinX;
        Array.Sort(sortKeys, entries, 0, count);
    }

    private void Sweep(PairList pairs)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref entries[i];
            if (!a.TakesPart) continue;
            var maxX = a.MaxX;
            for (var j = i + 1; j < count; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.MinX > maxX) break;
                if (!b.TakesPart || (!a.HasBody && !b.HasBody) || a.Owner == b.Owner) continue;
                if (ShapeGeometry.Overlap(a.Geometry, b.Geometry)) pairs.Add(a.Shape, b.Shape);
            }
        }
    }
}

/// <summary>The two shapes of a reported pair; <see cref="First"/> is the one registered first.</summary>
internal readonly record struct ShapePair(TriggerShape First, TriggerShape Second);

/// <summary>
/// Overlapping pairs of one step, keyed by the two shapes' registration ids (first id in the high
/// half), so sorting the keys gives an order that does not depend on where the shapes stand.
/// </summary>
internal sealed class PairList
{
    private ulong[] keys = new ulong[64];
    private ShapePair[] shapes = new ShapePair[64];

    public int Count { get; private set; }

    public ulong KeyAt(int index) => keys[index];

    public ShapePair PairAt(int index) => shapes[index];

    public void Add(TriggerShape a, TriggerShape b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref shapes, Count * 2);
        }
        keys[Count] = KeyOf(a, b);
        shapes[Count] = new ShapePair(a, b);
        Count++;
    }

    public static ulong KeyOf(TriggerShape first, TriggerShape second) => ((ulong)first.Id << 32) | second.Id;

    public void SortByKey() => Array.Sort(keys, shapes, 0, Count);

    /// <summary>Drops the pairs that have a shape marked as gone; the order of the rest stays.</summary>
    public void RemoveDetached()
    {
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            var pair = shapes[i];
            if (pair.First.IsDetached || pair.Second.IsDetached) continue;
            keys[kept] = keys[i];
            shapes[kept] = pair;
            kept++;
        }
        Array.Clear(shapes, kept, Count - kept);
        Count = kept;
    }

    /// <summary>Empties the list and lets go of the shapes it held.</summary>
    public void Clear()
    {
        Array.Clear(shapes, 0, Count);
        Count = 0;
    }
}
