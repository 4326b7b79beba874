// The broadphase: trigger shapes' bounds in one array kept sorted by left edge from step to step,
// swept once per step for overlapping pairs; and the pair list the physics world compares.
// - Assumes shapes move little per step (insertion sort), and objects without a parent are placed
//   by their pose-table position alone.
// - Data: the shape table (pose slot, and what a shape is until it joins), the sorted array with
//   each shape's measures, standing and this step's geometry, and where each shape sits in it.

using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// The broadphase: sort and sweep along x, over a table of the world's trigger shapes.
/// <list type="bullet">
/// <item>Every shape has a slot in the shape table (<see cref="TriggerShape.Slot"/>): its object's
/// pose slot, and whether it has started until it joins the sorted array. From then on the array's
/// entry holds all the step needs of the shape: its measured extents, whether it has started, and
/// where it stood; a change to the shape is written into its entry, found through
/// <c>entryOf</c>. A shape on an object without a parent is measured once, and again only when its
/// size or offset or the object's scale, angle or parent changes; each step then only places it at
/// the object's position, read from the pose table: one read per shape besides the array.
/// A shape on a child is measured through the transforms every step.</item>
/// <item>The shapes taking part sit in one array sorted by the left edge of their bounds, kept from
/// step to step. Walkers and capsules move little per step, so an insertion sort puts it back in
/// order in about one pass; a step that would shift too much (a scene's worth of new shapes, many
/// teleports) sorts the whole array instead.</item>
/// <item>The sweep walks the array once; each shape is tested against those after it whose left edge
/// is not beyond its right edge. Each pair is therefore found once. The array holds this step's
/// geometry and the pair filter (takes part, has a body, same object) as plain values, so the walk
/// reads nothing else.</item>
/// <item>Shapes join at <see cref="FindPairs"/>, so a shape made between two steps waits for the
/// next one; they leave at <see cref="ReleaseDetached"/>, which the world calls at the end of the
/// frame that removed them.</item>
/// <item>A shape that takes no part this step (inactive, not started, asked to be destroyed, or at a
/// position that is not a number) keeps its last sort key and stays where it is in the array.</item>
/// </list>
/// Nothing here allocates once the arrays have grown to the number of shapes.
/// </summary>
internal sealed class ShapeSweep(PoseTable poses)
{
    /// <summary>
    /// A shape's place in the sorted array: its measures, where it stands this step and the pair
    /// filter, side by side, so placing and sweeping it reads nothing else of the shape.
    /// </summary>
    private struct Entry
    {
        /// <summary>This step's geometry; its left edge is the sort key.</summary>
        public ShapeGeometry Geometry;
        /// <summary>The shape measured for its object's scale and angle (valid while <see cref="IsMeasured"/>).</summary>
        public ShapeExtents Extents;
        /// <summary>The shape's slot in the shape table.</summary>
        public int Shape;
        /// <summary>The object's pose slot: two shapes of one object never pair.</summary>
        public int Pose;
        /// <summary>The object's layout number the extents were measured at.</summary>
        public int MeasuredLayout;
        public bool IsMeasured;
        public bool HasStarted;
        public bool TakesPart;
        /// <summary>The object or a parent has a body, so the shape may pair with static shapes.</summary>
        public bool HasBody;
        /// <summary>Its object was removed: the entry goes at the next release.</summary>
        public bool IsDetached;
    }

    /// <summary>What the step keeps of a shape outside the sorted array.</summary>
    private struct ShapeState
    {
        public int Pose;
        /// <summary>Started before it joined the array (afterwards its entry says).</summary>
        public bool HasStarted;
        public bool IsDetached;
    }

    private ShapeState[] shapes = new ShapeState[64];
    private TriggerShape?[] handles = new TriggerShape?[64];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int usedSlots;
    private readonly List<int> detachedSlots = new();

    private Entry[] entries = new Entry[64];
    /// <summary>Where each shape slot's entry sits in <see cref="entries"/>; -1 until it joins.</summary>
    private int[] entryOf = new int[64];
    private int count;
    private readonly List<int> joining = new();
    private float[] sortKeys = new float[64];

    /// <summary>Gives a new shape its slot on pose slot <paramref name="pose"/>; it joins the array at the next step.</summary>
    public void Add(TriggerShape shape, int pose)
    {
        var slot = freeCount > 0 ? freeSlots[--freeCount] : usedSlots++;
        if (slot == shapes.Length)
        {
            Array.Resize(ref shapes, slot * 2);
            Array.Resize(ref handles, slot * 2);
            Array.Resize(ref freeSlots, slot * 2);
            Array.Resize(ref entryOf, slot * 2);
        }
        shapes[slot] = new ShapeState { Pose = pose };
        entryOf[slot] = -1;
        handles[slot] = shape;
        shape.Slot = slot;
        joining.Add(slot);
    }

    /// <summary>Marks a shape as gone; it leaves at <see cref="ReleaseDetached"/>.</summary>
    public void Remove(TriggerShape shape)
    {
        shape.IsDetached = true;
        shapes[shape.Slot].IsDetached = true;
        var entry = entryOf[shape.Slot];
        if (entry >= 0) entries[entry].IsDetached = true;
        detachedSlots.Add(shape.Slot);
    }

    public void MarkStarted(TriggerShape shape)
    {
        if (shape.Slot < 0) return;
        shapes[shape.Slot].HasStarted = true;
        var entry = entryOf[shape.Slot];
        if (entry >= 0) entries[entry].HasStarted = true;
    }

    /// <summary>The shape's size or offset changed: it is measured again at the next step.</summary>
    public void MarkChanged(TriggerShape shape)
    {
        if (shape.Slot < 0) return;
        var entry = entryOf[shape.Slot];
        if (entry >= 0) entries[entry].IsMeasured = false;
    }

    /// <summary>Brings the array up to date and adds every overlapping pair that reports to <paramref name="pairs"/>.</summary>
    public void FindPairs(PairList pairs)
    {
        Join();
        PlaceAndSort();
        Sweep(pairs);
    }

    /// <summary>Drops the shapes marked as gone, joined or waiting to join; false when there were none.</summary>
    public bool ReleaseDetached()
    {
        if (detachedSlots.Count == 0) return false;
        var kept = 0;
        for (var i = 0; i < joining.Count; i++)
        {
            if (!shapes[joining[i]].IsDetached) joining[kept++] = joining[i];
        }
        joining.RemoveRange(kept, joining.Count - kept);
        kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (entries[i].IsDetached) continue;
            entryOf[entries[i].Shape] = kept;
            entries[kept++] = entries[i];
        }
        count = kept;
        for (var i = 0; i < detachedSlots.Count; i++)
        {
            var slot = detachedSlots[i];
            poses.Release(shapes[slot].Pose);
            handles[slot]!.Slot = -1;
            handles[slot] = null;
            shapes[slot] = default;
            entryOf[slot] = -1;
            freeSlots[freeCount++] = slot;
        }
        detachedSlots.Clear();
        return true;
    }

    private void Join()
    {
        if (joining.Count == 0) return;
        if (count + joining.Count > entries.Length)
            Array.Resize(ref entries, Math.Max(entries.Length * 2, count + joining.Count));
        for (var i = 0; i < joining.Count; i++)
        {
            var slot = joining[i];
            // Sorted to the end until it takes part.
            var nowhere = new ShapeGeometry(ShapeKind.Box, float.MaxValue, float.MaxValue, 0, 0);
            entryOf[slot] = count;
            entries[count++] = new Entry
            {
                Geometry = nowhere, Shape = slot, Pose = shapes[slot].Pose, HasStarted = shapes[slot].HasStarted,
            };
        }
        joining.Clear();
    }

    /// <summary>
    /// Places every shape for this step and puts the array back in order on the way: each shape,
    /// once placed, is moved down among the ones before it (an insertion sort, about one pass while
    /// the array is nearly in order); once that shifts too much, the rest are only placed and the
    /// whole array is sorted at the end.
    /// </summary>
    private void PlaceAndSort()
    {
        var states = poses.States;
        var shiftBudget = 8L * count + 256;
        var sortAll = false;
        for (var i = 0; i < count; i++)
        {
            Place(ref entries[i], states);
            if (i == 0 || sortAll) continue;
            var key = entries[i].Geometry.MinX;
            if (entries[i - 1].Geometry.MinX <= key) continue;
            var moving = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Geometry.MinX > key)
            {
                entries[j + 1] = entries[j];
                entryOf[entries[j + 1].Shape] = j + 1;
                j--;
            }
            entries[j + 1] = moving;
            entryOf[moving.Shape] = j + 1;
            shiftBudget -= i - 1 - j;
            sortAll = shiftBudget < 0;
        }
        if (sortAll) SortAll();
    }

    /// <summary>Where the shape stands this step, and whether it takes part; one that does not keeps its last place.</summary>
    private void Place(ref Entry e, PoseState[] states)
    {
        ref readonly var pose = ref states[e.Pose];
        var standing = pose.Flags;
        e.TakesPart = e.HasStarted && (standing & (PoseFlags.Active | PoseFlags.DestroyRequested)) == PoseFlags.Active;
        if (!e.TakesPart) return;

        ShapeGeometry geometry;
        bool hasBody;
        if ((standing & PoseFlags.Root) != 0)
        {
            if (!e.IsMeasured || e.MeasuredLayout != pose.Layout) Measure(ref e);
            geometry = e.Extents.At(pose.Position.X, pose.Position.Y);
            hasBody = pose.BodyCount > 0;
        }
        else
        {
            // A child stands where its parents put it: measured through the transforms.
            var handle = handles[e.Shape]!;
            geometry = handle.ComputeGeometry();
            hasBody = HasBody(handle.Owner.Transform);
        }
        if (!geometry.IsFinite)
        {
            e.TakesPart = false;
            return;
        }
        e.Geometry = geometry;
        e.HasBody = hasBody;
    }

    private void Measure(ref Entry e)
    {
        var transform = poses.Transforms[e.Pose]!;
        e.Extents = handles[e.Shape]!.Extents(transform.Scale, transform.RotationZ);
        e.MeasuredLayout = poses.States[e.Pose].Layout;
        e.IsMeasured = true;
    }

    private bool HasBody(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.Poses == poses && poses.States[t.Pose].BodyCount > 0) return true;
        return false;
    }

    private void SortAll()
    {
        if (sortKeys.Length < count) sortKeys = new float[entries.Length];
        for (var i = 0; i < count; i++) sortKeys[i] = entries[i].Geometry.MinX;
        Array.Sort(sortKeys, entries, 0, count);
        for (var i = 0; i < count; i++) entryOf[entries[i].Shape] = i;
    }

    private void Sweep(PairList pairs)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref entries[i];
            if (!a.TakesPart) continue;
            var maxX = a.Geometry.MaxX;
            var (minY, maxY) = (a.Geometry.MinY, a.Geometry.MaxY);
            for (var j = i + 1; j < count; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.Geometry.MinX > maxX) break;
                if (!b.TakesPart || (!a.HasBody && !b.HasBody) || a.Pose == b.Pose) continue;
                // Shapes side by side in x but apart in y (rows of walkers) are the common miss: ruled out first.
                if (b.Geometry.MinY > maxY || minY > b.Geometry.MaxY) continue;
                if (ShapeGeometry.Overlap(a.Geometry, b.Geometry)) pairs.Add(handles[a.Shape]!, handles[b.Shape]!);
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
