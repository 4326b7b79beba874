using System.Numerics;

namespace CapsuleGuard.Desktop;

/// <summary>
/// A rectangle of whole picture pixels, y down: columns <see cref="X0"/> up to <see cref="X1"/>
/// and rows <see cref="Y0"/> up to <see cref="Y1"/>, the ends left out.
/// </summary>
internal readonly record struct PictureBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public long Area => (long)Width * Height;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The smallest box of whole pixels that holds <paramref name="bounds"/> (x0, y0, x1, y1), cut to the picture.</summary>
    public static PictureBox Around(Vector4 bounds, int width, int height) => new(
        Math.Clamp((int)MathF.Floor(bounds.X), 0, width), Math.Clamp((int)MathF.Floor(bounds.Y), 0, height),
        Math.Clamp((int)MathF.Ceiling(bounds.Z), 0, width), Math.Clamp((int)MathF.Ceiling(bounds.W), 0, height));

    public PictureBox Union(PictureBox other) =>
        new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public bool Overlaps(PictureBox other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>True when something drawn within <paramref name="bounds"/> (x0, y0, x1, y1) may touch a pixel of this box.</summary>
    public bool Touches(Vector4 bounds) => bounds.X < X1 && bounds.Z > X0 && bounds.Y < Y1 && bounds.W > Y0;
}

/// <summary>
/// What a frame draws, one item after another in drawing order, set beside what the frame before
/// drew: the boxes of the picture where they differ are all that must be drawn again, over the last
/// picture kept in its target. Two items are the same when everything that decides their pixels is
/// (what is drawn, where, in which colours); their bounds must hold every pixel they may touch.
/// A pixel outside every box is covered by the same items, in the same order, as in the frame before,
/// so it is already as this frame would draw it.
/// </summary>
internal sealed class PictureChanges
{
    /// <summary>
    /// One thing drawn: <paramref name="Bounds"/> (x0, y0, x1, y1, picture pixels, y down) holds
    /// every pixel it may touch; the other fields say what decides its pixels, and are compared as
    /// they are (references by identity, strings by their letters).
    /// </summary>
    public readonly record struct Item(Vector4 Bounds, object? What, Vector4 Place, Vector4 More = default, Vector4 Extra = default,
        uint Tint = 0, uint Tint2 = 0);

    /// <summary>Most boxes drawn again in one frame; more are joined, two by two, the pair that grows least first.</summary>
    public const int MaxBoxes = 8;

    /// <summary>Changes over more of the picture than this share are drawn as one box: the whole picture.</summary>
    public const double WholeShare = 0.6;

    /// <summary>More changed items than this, and the whole picture is drawn again (joining would cost more than it saves).</summary>
    private const int MaxChangedItems = 32;

    private readonly int width;
    private readonly int height;
    private List<Item> last;
    private List<Item> current;
    // Where each section of the list ends: items are set beside the frame before's within their section only.
    private List<int> lastEnds = new(4);
    private List<int> currentEnds = new(4);
    private bool lastDescribed;
    private readonly List<PictureBox> boxes = new(2 * MaxChangedItems + 2);
    private bool wholeNext = true;

    /// <param name="items">The most items a frame describes: the lists have room for them from the start, so no frame grows them.</param>
    public PictureChanges(int width, int height, int items = 512)
    {
        this.width = width;
        this.height = height;
        last = new List<Item>(items);
        current = new List<Item>(items);
    }

    public PictureBox Whole => new(0, 0, width, height);

    /// <summary>Starts describing a frame.</summary>
    public void Begin()
    {
        current.Clear();
        currentEnds.Clear();
    }

    /// <summary>The next item drawn in this frame.</summary>
    public void Add(in Item item) => current.Add(item);

    /// <summary>
    /// Ends a section of the frame (the world's sprites, say): an item more or less in one section
    /// shifts the items after it in that section only, not those of the next.
    /// </summary>
    public void EndSection() => currentEnds.Add(current.Count);

    /// <summary>The next frame is drawn whole (a new target, or one whose pixels are not the last frame's).</summary>
    public void Forget() => wholeNext = true;

    /// <summary>
    /// Ends the frame's description: the boxes to draw again (none when nothing changed, the whole
    /// picture alone when much did), at most <see cref="MaxBoxes"/>, none overlapping another. The
    /// list is this object's own, good until the next call.
    /// </summary>
    /// <param name="described">False when the frame was not described item by item: it is drawn whole, and so is the next.</param>
    public IReadOnlyList<PictureBox> Compare(bool described = true)
    {
        boxes.Clear();
        if (currentEnds.Count == 0 || currentEnds[^1] != current.Count) EndSection();
        if (wholeNext || !described || !lastDescribed || !CollectChanged()) DrawWhole();
        else Join();
        wholeNext = false;
        lastDescribed = described;
        (last, current) = (current, last);
        (lastEnds, currentEnds) = (currentEnds, lastEnds);
        return boxes;
    }

    /// <summary>The boxes of the items that differ, index by index within each section; false when there are too many to be worth joining.</summary>
    private bool CollectChanged()
    {
        if (lastEnds.Count != currentEnds.Count) return false;
        int lastStart = 0, currentStart = 0;
        for (var section = 0; section < currentEnds.Count; section++)
        {
            var lastCount = lastEnds[section] - lastStart;
            var currentCount = currentEnds[section] - currentStart;
            for (var i = 0; i < Math.Max(lastCount, currentCount); i++)
            {
                if (i < lastCount && i < currentCount && last[lastStart + i].Equals(current[currentStart + i])) continue;
                if (boxes.Count >= 2 * MaxChangedItems) return false;
                if (i < lastCount) AddBox(last[lastStart + i].Bounds);
                if (i < currentCount) AddBox(current[currentStart + i].Bounds);
            }
            lastStart = lastEnds[section];
            currentStart = currentEnds[section];
        }
        return true;
    }

    private void AddBox(Vector4 bounds)
    {
        var box = PictureBox.Around(bounds, width, height);
        if (!box.IsEmpty) boxes.Add(box);
    }

    /// <summary>Joins overlapping boxes, then the closest pairs until few enough are left; one box for the whole picture when they cover much of it.</summary>
    private void Join()
    {
        // Overlapping boxes become one (a moving sprite's old and new places), until none overlap.
        for (var joined = true; joined;)
        {
            joined = false;
            for (var i = 0; i < boxes.Count && !joined; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    if (!boxes[i].Overlaps(boxes[j])) continue;
                    JoinPair(i, j);
                    joined = true;
                    break;
                }
        }
        while (boxes.Count > MaxBoxes)
        {
            var (bestI, bestJ, bestGrowth) = (0, 1, long.MaxValue);
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var growth = boxes[i].Union(boxes[j]).Area - boxes[i].Area - boxes[j].Area;
                    if (growth < bestGrowth) (bestI, bestJ, bestGrowth) = (i, j, growth);
                }
            JoinPair(bestI, bestJ);
            // A joined box may now overlap a third: join those too, so no pixel is drawn twice.
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                    if (boxes[i].Overlaps(boxes[j])) { JoinPair(i, j); i = -1; break; }
        }
        long area = 0;
        foreach (var box in boxes) area += box.Area;
        if (area > WholeShare * width * height) DrawWhole();
    }

    private void DrawWhole()
    {
        boxes.Clear();
        boxes.Add(Whole);
    }

    private void JoinPair(int i, int j)
    {
        boxes[i] = boxes[i].Union(boxes[j]);
        boxes.RemoveAt(j);
    }
}

/// <summary>How many frames drew the whole picture, how many part of it, how many none, and the share of pixels drawn.</summary>
internal sealed class RedrawCount(long picturePixels)
{
    private long whole, part, none;
    private double pixels;

    public void Count(IReadOnlyList<PictureBox> boxes, bool wholePicture)
    {
        if (wholePicture) whole++;
        else if (boxes.Count == 0) none++;
        else part++;
        for (var i = 0; i < boxes.Count; i++) pixels += boxes[i].Area;
    }

    public string Report()
    {
        var frames = whole + part + none;
        var share = frames == 0 ? 0 : pixels / picturePixels / frames;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Picture: {frames} frames, {whole} drawn whole, {part} in part, {none} not at all; {share:P1} of the pixels drawn a frame.");
    }
}
