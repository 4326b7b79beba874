// The broadphase: trigger shapes' bounds in bands of y, each band's shapes in one array kept
// sorted by left edge from step to step and swept once per step for overlapping pairs; and the pair
// list the physics world compares.
// - Assumes shapes move little per step (insertion sort, few changes of band), and objects without
//   a parent are placed by their pose-table position alone.
// - Data: the shape table (pose slot, and what a shape is until it joins), the bands with each
//   shape's measures, standing and this step's geometry, and where each shape sits in them.

using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// The broadphase: sort and sweep along x within bands of y, over a table of the world's trigger
/// shapes.
/// <list type="bullet">
/// <item>Every shape has a slot in the shape table (<see cref="TriggerShape.Slot"/>): its object's
/// pose slot, and whether it has started until it joins a band. From then on its entry holds all
/// the step needs of the shape: its measured extents, whether it has started, and where it stood;
/// a change to the shape is written into its entry, found through <c>bandOf</c> and
/// <c>entryOf</c>. A shape on an object without a parent is measured once, and again only when its
/// size or offset or the object's scale, angle or parent changes; each step then only places it at
/// the object's position, read from the pose table: one read per shape besides its band.
/// A shape on a child is measured through the transforms every step.</item>
/// <item>A shape belongs to the band its bottom edge lies in (<see cref="BandHeight"/> high, from
/// y = 0 up and down). Shapes side by side in x but apart in y, such as rows of walkers, then meet
/// only the shapes of their own band in the sweep, and a band's shapes lie close in the pose table,
/// so placing them reads it nearly in order.</item>
/// <item>Each band's shapes sit in one array sorted by the left edge of their bounds, kept from
/// step to step. Walkers and capsules move little per step, so an insertion sort puts it back in
/// order in about one pass; a step that would shift too much (a scene's worth of new shapes, many
/// teleports) sorts the whole band instead. A shape whose bottom edge has moved into another band
/// moves there in the same step.</item>
/// <item>The sweep walks each band once; each shape is tested against those after it in its band
/// whose left edge is not beyond its right edge, and, if it reaches up into higher bands, against
/// the shapes of those bands that may overlap it in x (from its left edge less the widest shape of
/// that band). Each pair is therefore found once: in the band of the lower bottom edge, or in their
/// one band. The bands hold this step's geometry and the pair filter (takes part, has a body, same
/// object) as plain values, so the walk reads nothing else.</item>
/// <item>Shapes join at <see cref="FindPairs"/>, so a shape made between two steps waits for the
/// next one; they leave at <see cref="ReleaseDetached"/>, which the world calls at the end of the
/// frame that removed them.</item>
/// <item>A shape that takes no part this step (inactive, not started, asked to be destroyed, or at a
/// position that is not a number) keeps its last sort key and stays where it is, in its band.</item>
/// </list>
/// The pairs found do not depend on the bands: they are the overlapping pairs, sorted afterwards.
/// Nothing here allocates once the arrays have grown to the number of shapes and bands.
/// </summary>
internal sealed class ShapeSweep(PoseTable poses)
{
    /// <summary>Height of a band of y, world units: about twice a walker's, so a walker's box lies in one or two.</summary>
    public const float BandHeight = 1.5f;

    /// <summary>
    /// A shape's place in its band: its measures, where it stands this step and the pair filter,
    /// side by side, so placing and sweeping it reads nothing else of the shape.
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
        /// <summary>Placed this step in another band: it moves there before the sweep.</summary>
        public bool ChangesBand;
    }

    /// <summary>What the step keeps of a shape outside its band.</summary>
    private struct ShapeState
    {
        public int Pose;
        /// <summary>Started before it joined a band (afterwards its entry says).</summary>
        public bool HasStarted;
        public bool IsDetached;
    }

    /// <summary>The shapes whose bottom edge lies in one band of y, sorted by their left edges.</summary>
    private sealed class Band(int key)
    {
        /// <summary>The band from y = Key × height up to the next; <see cref="int.MaxValue"/> for the shapes not yet placed.</summary>
        public readonly int Key = key;
        public Entry[] Entries = new Entry[16];
        public int Count;
        /// <summary>The widest shape taking part this step: how far left of a shape an overlapping one may start.</summary>
        public float MaxWidth;
        public bool HasDetached;
        public bool HasLeavers;

        public void Append(in Entry entry)
        {
            if (Count == Entries.Length) Array.Resize(ref Entries, Count * 2);
            Entries[Count++] = entry;
        }
    }

    private ShapeState[] shapes = new ShapeState[64];
    private TriggerShape?[] handles = new TriggerShape?[64];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int usedSlots;
    private readonly List<int> detachedSlots = new();

    /// <summary>The band each shape slot's entry is in, and where in it; null and -1 until it joins.</summary>
    private Band?[] bandOf = new Band?[64];
    private int[] entryOf = new int[64];
    /// <summary>The bands that ever held a shape, by key, lowest first.</summary>
    private readonly List<Band> bands = new();
    private readonly Dictionary<int, Band> bandByKey = new();
    /// <summary>Shapes that joined and have not yet taken part: in no band of y.</summary>
    private readonly Band unplaced = new(int.MaxValue);
    private readonly List<int> joining = new();
    // Entries on their way to another band this step.
    private Entry[] moving = new Entry[16];
    private int movingCount;
    private float[] sortKeys = new float[64];

    /// <summary>Gives a new shape its slot on pose slot <paramref name="pose"/>; it joins at the next step.</summary>
    public void Add(TriggerShape shape, int pose)
    {
        var slot = freeCount > 0 ? freeSlots[--freeCount] : usedSlots++;
        if (slot == shapes.Length)
        {
            Array.Resize(ref shapes, slot * 2);
            Array.Resize(ref handles, slot * 2);
            Array.Resize(ref freeSlots, slot * 2);
            Array.Resize(ref bandOf, slot * 2);
            Array.Resize(ref entryOf, slot * 2);
        }
        shapes[slot] = new ShapeState { Pose = pose };
        handles[slot] = shape;
        bandOf[slot] = null;
        entryOf[slot] = -1;
        shape.Slot = slot;
        joining.Add(slot);
    }

    /// <summary>Marks a shape as gone; it leaves at <see cref="ReleaseDetached"/>.</summary>
    public void Remove(TriggerShape shape)
    {
        shape.IsDetached = true;
        shapes[shape.Slot].IsDetached = true;
        if (bandOf[shape.Slot] is { } band)
        {
            band.Entries[entryOf[shape.Slot]].IsDetached = true;
            band.HasDetached = true;
        }
        detachedSlots.Add(shape.Slot);
    }

    public void MarkStarted(TriggerShape shape)
    {
        if (shape.Slot < 0) return;
        shapes[shape.Slot].HasStarted = true;
        if (bandOf[shape.Slot] is { } band) band.Entries[entryOf[shape.Slot]].HasStarted = true;
    }

    /// <summary>The shape's size or offset changed: it is measured again at the next step.</summary>
    public void MarkChanged(TriggerShape shape)
    {
        if (shape.Slot >= 0 && bandOf[shape.Slot] is { } band) band.Entries[entryOf[shape.Slot]].IsMeasured = false;
    }

    /// <summary>Brings the bands up to date and adds every overlapping pair that reports to <paramref name="pairs"/>.</summary>
    public void FindPairs(PairList pairs)
    {
        Join();
        for (var i = 0; i < bands.Count; i++) PlaceAndSort(bands[i]);
        PlaceAndSort(unplaced);
        if (movingCount > 0) MoveBands();
        for (var i = 0; i < bands.Count; i++) Sweep(i, pairs);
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
        for (var i = 0; i < bands.Count; i++) DropDetached(bands[i]);
        DropDetached(unplaced);
        for (var i = 0; i < detachedSlots.Count; i++)
        {
            var slot = detachedSlots[i];
            poses.Release(shapes[slot].Pose);
            handles[slot]!.Slot = -1;
            handles[slot] = null;
            shapes[slot] = default;
            bandOf[slot] = null;
            entryOf[slot] = -1;
            freeSlots[freeCount++] = slot;
        }
        detachedSlots.Clear();
        return true;
    }

    private void DropDetached(Band band)
    {
        if (!band.HasDetached) return;
        band.HasDetached = false;
        var entries = band.Entries;
        var kept = 0;
        for (var i = 0; i < band.Count; i++)
        {
            if (entries[i].IsDetached) continue;
            entryOf[entries[i].Shape] = kept;
            entries[kept++] = entries[i];
        }
        band.Count = kept;
    }

    private void Join()
    {
        if (joining.Count == 0) return;
        for (var i = 0; i < joining.Count; i++)
        {
            var slot = joining[i];
            // Sorted to the end until it takes part.
            var nowhere = new ShapeGeometry(ShapeKind.Box, float.MaxValue, float.MaxValue, 0, 0);
            bandOf[slot] = unplaced;
            entryOf[slot] = unplaced.Count;
            unplaced.Append(new Entry
            {
                Geometry = nowhere, Shape = slot, Pose = shapes[slot].Pose, HasStarted = shapes[slot].HasStarted,
            });
        }
        joining.Clear();
    }

    /// <summary>
    /// Places every shape of the band for this step and puts the band back in order on the way: each
    /// shape, once placed, is moved down among the ones before it (an insertion sort, about one pass
    /// while the band is nearly in order); once that shifts too much, the rest are only placed and the
    /// whole band is sorted at the end. A shape placed in another band is marked to move there.
    /// </summary>
    private void PlaceAndSort(Band band)
    {
        var states = poses.States;
        var entries = band.Entries;
        var count = band.Count;
        var shiftBudget = 8L * count + 256;
        var sortAll = false;
        var maxWidth = 0f;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            Place(ref e, states);
            if (e.TakesPart)
            {
                var key = KeyOf(e.Geometry.MinY);
                if (key != band.Key)
                {
                    e.ChangesBand = true;
                    band.HasLeavers = true;
                }
                else maxWidth = MathF.Max(maxWidth, e.Geometry.MaxX - e.Geometry.MinX);
            }
            if (i == 0 || sortAll) continue;
            sortAll = SortDown(band, i, ref shiftBudget);
        }
        band.MaxWidth = maxWidth;
        if (sortAll) SortAll(band);
        if (band.HasLeavers) TakeLeavers(band);
    }

    /// <summary>Moves entry <paramref name="i"/> down among those before it to its place by left edge; true once the shifts have used up the budget.</summary>
    private bool SortDown(Band band, int i, ref long shiftBudget)
    {
        var entries = band.Entries;
        var key = entries[i].Geometry.MinX;
        if (entries[i - 1].Geometry.MinX <= key) return false;
        var moved = entries[i];
        var j = i - 1;
        while (j >= 0 && entries[j].Geometry.MinX > key)
        {
            entries[j + 1] = entries[j];
            entryOf[entries[j + 1].Shape] = j + 1;
            j--;
        }
        entries[j + 1] = moved;
        entryOf[moved.Shape] = j + 1;
        shiftBudget -= i - 1 - j;
        return shiftBudget < 0;
    }

    /// <summary>Takes the entries marked to change band out of the band, keeping the order of the rest.</summary>
    private void TakeLeavers(Band band)
    {
        band.HasLeavers = false;
        var entries = band.Entries;
        var kept = 0;
        for (var i = 0; i < band.Count; i++)
        {
            if (entries[i].ChangesBand)
            {
                if (movingCount == moving.Length) Array.Resize(ref moving, movingCount * 2);
                moving[movingCount++] = entries[i];
                continue;
            }
            entryOf[entries[i].Shape] = kept;
            entries[kept++] = entries[i];
        }
        band.Count = kept;
    }

    /// <summary>Puts the shapes that changed band into their new bands, each at its place by left edge.</summary>
    private void MoveBands()
    {
        for (var m = 0; m < movingCount; m++)
        {
            ref var e = ref moving[m];
            e.ChangesBand = false;
            var band = BandOf(KeyOf(e.Geometry.MinY));
            band.MaxWidth = MathF.Max(band.MaxWidth, e.Geometry.MaxX - e.Geometry.MinX);
            bandOf[e.Shape] = band;
            entryOf[e.Shape] = band.Count;
            band.Append(e);
            if (band.Count > 1)
            {
                // Usually a few at a time; a scene's worth that would shift too much sorts the band.
                var budget = 8L * band.Count + 256;
                if (SortDown(band, band.Count - 1, ref budget)) SortAll(band);
            }
        }
        Array.Clear(moving, 0, movingCount);
        movingCount = 0;
    }

    /// <summary>The band of key <paramref name="key"/>, made (in key order) when it is the first shape there.</summary>
    private Band BandOf(int key)
    {
        if (bandByKey.TryGetValue(key, out var band)) return band;
        band = new Band(key);
        bandByKey[key] = band;
        var at = bands.Count;
        while (at > 0 && bands[at - 1].Key > key) at--;
        bands.Insert(at, band);
        return band;
    }

    /// <summary>The band a bottom edge at <paramref name="y"/> lies in.</summary>
    private static int KeyOf(float y)
    {
        var band = MathF.Floor(y * (1 / BandHeight));
        // Far out (or beyond int): the last bands hold everything there.
        if (band <= int.MinValue) return int.MinValue;
        if (band >= int.MaxValue - 1) return int.MaxValue - 1;
        return (int)band;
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

    private void SortAll(Band band)
    {
        var count = band.Count;
        if (sortKeys.Length < count) sortKeys = new float[band.Entries.Length];
        var entries = band.Entries;
        for (var i = 0; i < count; i++) sortKeys[i] = entries[i].Geometry.MinX;
        Array.Sort(sortKeys, entries, 0, count);
        for (var i = 0; i < count; i++) entryOf[entries[i].Shape] = i;
    }

    /// <summary>The pairs of band <paramref name="index"/>: within it, and with the higher bands its shapes reach into.</summary>
    private void Sweep(int index, PairList pairs)
    {
        var band = bands[index];
        var entries = band.Entries;
        var count = band.Count;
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
                TestPair(a, b, pairs, minY, maxY);
            }
            // By the same rule as the bands are given: a shape whose bottom lies at or below this top
            // edge is in a band no higher than the one this top edge lies in.
            if (KeyOf(maxY) > band.Key) SweepAbove(index, a, pairs);
        }
    }

    /// <summary>Tests <paramref name="a"/> against the shapes of the higher bands it reaches up into.</summary>
    private void SweepAbove(int index, in Entry a, PairList pairs)
    {
        var (minX, maxX) = (a.Geometry.MinX, a.Geometry.MaxX);
        var (minY, maxY) = (a.Geometry.MinY, a.Geometry.MaxY);
        var reach = KeyOf(maxY);
        for (var k = index + 1; k < bands.Count && bands[k].Key <= reach; k++)
        {
            var band = bands[k];
            // Shapes of that band that start left of this one overlap it only if they are wide enough;
            // the margin covers the rounding of the widths and of the subtraction.
            var margin = band.MaxWidth * 1e-3f + MathF.Abs(minX) * 1e-6f + 1e-4f;
            var from = FirstAtOrRightOf(band, minX - band.MaxWidth - margin);
            var entries = band.Entries;
            for (var j = from; j < band.Count; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.Geometry.MinX > maxX) break;
                TestPair(a, b, pairs, minY, maxY);
            }
        }
    }

    private void TestPair(in Entry a, in Entry b, PairList pairs, float minY, float maxY)
    {
        if (!b.TakesPart || (!a.HasBody && !b.HasBody) || a.Pose == b.Pose) return;
        // Shapes side by side in x but apart in y (rows of walkers) are the common miss: ruled out first.
        if (b.Geometry.MinY > maxY || minY > b.Geometry.MaxY) return;
        if (ShapeGeometry.Overlap(a.Geometry, b.Geometry)) pairs.Add(handles[a.Shape]!, handles[b.Shape]!);
    }

    /// <summary>The first entry of the band whose left edge is at or right of <paramref name="x"/>.</summary>
    private static int FirstAtOrRightOf(Band band, float x)
    {
        var (low, high) = (0, band.Count);
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (band.Entries[middle].Geometry.MinX < x) low = middle + 1;
            else high = middle;
        }
        return low;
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
    // Room for the pairs of a crowd's meetings: a list that grows in the middle of play makes garbage.
    private ulong[] keys = new ulong[Room];
    private ShapePair[] shapes = new ShapePair[Room];

    private const int Room = 256;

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
