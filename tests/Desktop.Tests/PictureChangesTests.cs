/*
 * Checks which boxes of a picture must be drawn again when one frame's items are compared with
 * those of the frame before. Settled makes a PictureChanges and gives it a first frame, and Frame
 * then describes later ones to the same object, so each result depends on the frames given before
 * it. The tests cover small moves, added items, changes large enough to redraw everything, and
 * frames that leave nothing to compare with.
 */
using System.Numerics;

namespace CapsuleGuard.Desktop.Tests;

public sealed class PictureChangesTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// The first vector holds the edges and the last one the corner and size, so an item that moves
    /// differs in both.
    /// </summary>
    private static PictureChanges.Item At(float x, float y, float size = 10, object? what = null) =>
        new(new Vector4(x, y, x + size, y + size), what, new Vector4(x, y, size, size));

    /// <summary>Describes one frame: sections of items, in drawing order.</summary>
    private static IReadOnlyList<PictureBox> Frame(PictureChanges changes, params PictureChanges.Item[][] sections)
    {
        // The order matters: Begin opens the frame, EndSection closes each run of items, the last
        // one included, and Compare ends the frame, which the next one is then measured against.
        changes.Begin();
        foreach (var section in sections)
        {
            foreach (var item in section) changes.Add(item);
            changes.EndSection();
        }
        return changes.Compare();
    }

    private static PictureChanges Settled(params PictureChanges.Item[][] sections)
    {
        var changes = new PictureChanges(Width, Height);
        // A first frame has nothing before it and comes back whole; it must be used up here so
        // that the next frame shows only its own changes.
        Assert.Equal([changes.Whole], Frame(changes, sections));
        return changes;
    }

    [Fact]
    public void The_first_frame_is_drawn_whole_and_an_unchanged_one_not_at_all()
    {
        var changes = Settled([At(10, 10), At(300, 40, what: "Play")]);
        Assert.Empty(Frame(changes, [At(10, 10), At(300, 40, what: "Play")]));
        // A text of the same letters is the same text, whichever string holds it.
        Assert.Empty(Frame(changes, [At(10, 10), At(300, 40, what: new string("Play".ToCharArray()))]));
    }

    /// <summary>
    /// The last four numbers are the first box's corner and size. Moving from 100 to 104 covers 100
    /// to 114, hence a width of 14; an item from 100.5 to 110.5 is rounded outwards to 100 and 111,
    /// hence 11.
    /// </summary>
    [Theory]
    // A sprite that moves: its old and new places in one box.
    [InlineData(100, 100, 104, 100, 100, 100, 14, 10)]
    // One that jumps far: both places, apart.
    [InlineData(100, 100, 600, 300, 100, 100, 10, 10)]
    // A part of a pixel still takes the whole pixel.
    [InlineData(100.5f, 100, 100.5f, 100.25f, 100, 100, 11, 11)]
    public void A_changed_item_is_drawn_again_where_it_was_and_where_it_is(float fromX, float fromY, float toX, float toY,
        int firstX, int firstY, int firstWidth, int firstHeight)
    {
        var still = At(500, 500, what: "still");
        var changes = Settled([At(fromX, fromY), still]);
        var boxes = Frame(changes, [At(toX, toY), still]);
        Assert.Equal(new PictureBox(firstX, firstY, firstX + firstWidth, firstY + firstHeight), boxes[0]);
        // The unmoved item must stay out of every box, or a whole redraw would pass as well.
        Assert.DoesNotContain(boxes, b => b.Overlaps(new PictureBox(500, 500, 510, 510)));
        Assert.Contains(boxes, b => b.Touches(new Vector4(toX, toY, toX + 10, toY + 10)));
    }

    [Fact]
    public void An_item_more_in_one_section_shifts_only_that_section()
    {
        var widgets = Enumerable.Range(0, 40).Select(i => At(20 * i, 600, what: i)).ToArray();
        var changes = Settled([At(100, 100)], widgets);
        // Compared as one long list, the added item would push all 40 widgets one place along and
        // make each look changed. Sections are matched separately, so only the new item's box is
        // left.
        var boxes = Frame(changes, [At(100, 100), At(200, 100)], widgets);
        Assert.Equal([new PictureBox(200, 100, 210, 110)], boxes);
    }

    /// <summary>
    /// Forty items of 10 by 10 cover just 4,000 of 921,600 pixels, so there the number of changes
    /// decides. Three of 800 span 860 by 720 once cut to the picture, about two thirds of it.
    /// </summary>
    [Theory]
    // Many items changed at once (a scene's first frame, say).
    [InlineData(40, 10)]
    // Few, but over most of the picture.
    [InlineData(3, 800)]
    public void Much_changed_is_drawn_whole(int count, float size)
    {
        var before = Enumerable.Range(0, count).Select(i => At(30 * i, 0, size, "before")).ToArray();
        var after = Enumerable.Range(0, count).Select(i => At(30 * i, 0, size, "after")).ToArray();
        var changes = Settled(before);
        Assert.Equal([changes.Whole], Frame(changes, after));
    }

    [Fact]
    public void Many_scattered_changes_are_joined_into_few_boxes_that_still_hold_them_all()
    {
        var places = Enumerable.Range(0, 20).Select(i => (X: 60f * i, Y: 37f * (i % 7))).ToArray();
        var changes = Settled(places.Select(p => At(p.X, p.Y, what: 1)).ToArray());
        var boxes = Frame(changes, places.Select(p => At(p.X, p.Y, what: 2)).ToArray());
        Assert.InRange(boxes.Count, 1, PictureChanges.MaxBoxes);
        foreach (var (x, y) in places) Assert.Contains(boxes, b => b.Touches(new Vector4(x, y, x + 10, y + 10)));
        // Boxes that overlapped would have the shared pixels drawn twice in one frame.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(boxes[i].Overlaps(boxes[j]));
    }

    [Fact]
    public void A_frame_not_described_is_drawn_whole_and_so_is_the_next_and_a_forgotten_target_too()
    {
        var changes = Settled([At(10, 10)]);
        // No items are added and described is false, so this frame leaves nothing to compare with,
        // and the next is drawn whole even though its item never moved.
        changes.Begin();
        Assert.Equal([changes.Whole], changes.Compare(described: false));
        Assert.Equal([changes.Whole], Frame(changes, [At(10, 10)]));
        Assert.Empty(Frame(changes, [At(10, 10)]));
        changes.Forget();
        Assert.Equal([changes.Whole], Frame(changes, [At(10, 10)]));
    }

    [Fact]
    public void Items_off_the_picture_draw_nothing_again()
    {
        // Both items do move, but from one place outside the picture to another: the first still
        // ends at -30, and the second starts well past 1280.
        var changes = Settled([At(-50, -50), At(2000, 100)]);
        Assert.Empty(Frame(changes, [At(-40, -50), At(2100, 100)]));
    }
}
