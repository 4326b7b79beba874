/*
 * Checks the page, x and y a packer hands out for rectangles, which it sets side by side on
 * shelves down a page. Each test builds its own packer and adds pictures in a fixed order, since a
 * slot depends on what was packed before it. Beyond plain packing, the tests cover oversized
 * pictures, a limit on pages, a page ended early and a page opened for one set.
 */
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Packed_pictures_never_overlap_and_stay_inside_their_page()
    {
        var packer = new ShelfPacker(pageSize: 256);
        // The fixed seed repeats the same sizes on each run, so a failure can be reproduced. Next
        // leaves out its upper bound: sides run from 1 to 69.
        var random = new Random(3);
        var placed = new List<(PackedSlot Slot, int W, int H)>();

        for (var i = 0; i < 400; i++)
        {
            var w = random.Next(1, 70);
            var h = random.Next(1, 70);
            placed.Add((packer.Add(w, h), w, h));
        }

        Assert.True(packer.PageCount > 1, "400 pictures of up to 70 x 70 cannot share one 256 x 256 page");
        foreach (var (slot, w, h) in placed)
        {
            var (pageWidth, pageHeight) = packer.PageDimensions(slot.Page);
            Assert.InRange(slot.X, 0, pageWidth - w);
            Assert.InRange(slot.Y, 0, pageHeight - h);
        }
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
        {
            var (a, aw, ah) = placed[i];
            var (b, bw, bh) = placed[j];
            if (a.Page != b.Page) continue;
            // Strict comparisons let pictures touch: one at x 0 and 16 wide does not overlap one
            // at x 16.
            var overlaps = a.X < b.X + bw && b.X < a.X + aw && a.Y < b.Y + bh && b.Y < a.Y + ah;
            Assert.False(overlaps, $"pictures {i} and {j} overlap on page {a.Page}");
        }
    }

    [Fact]
    public void Small_pictures_fill_one_page_before_another_is_opened()
    {
        var packer = new ShelfPacker(pageSize: 64);

        // Four shelves of four 16-pixel squares fill 64 x 64 exactly, so the seventeenth picture
        // has to open page 1.
        for (var i = 0; i < 16; i++) Assert.Equal(0, packer.Add(16, 16).Page);
        Assert.Equal(1, packer.Add(16, 16).Page);
    }

    [Fact]
    public void A_picture_larger_than_a_page_gets_a_page_of_its_own_size()
    {
        var packer = new ShelfPacker(pageSize: 64);
        packer.Add(10, 10);

        var big = packer.Add(100, 30);

        Assert.Equal(new PackedSlot(1, 0, 0), big);
        // Only the side that is too long grows: 100 passes 64, but 30 does not, so the height
        // stays 64.
        Assert.Equal((100, 64), packer.PageDimensions(1));
        Assert.Equal(0, packer.Add(10, 10).Page);
    }

    [Fact]
    public void A_packer_limited_to_one_page_refuses_what_finds_no_room_there_and_packs_afresh_once_cleared()
    {
        var packer = new ShelfPacker(pageSize: 64, maxPages: 1);
        for (var i = 0; i < 16; i++) Assert.True(packer.TryAdd(16, 16, out _));

        Assert.False(packer.TryAdd(16, 16, out _));
        // One pixel too wide for the page, it would need a page of its own, which the limit of one
        // forbids.
        Assert.False(packer.TryAdd(65, 1, out _));
        Assert.Equal(1, packer.PageCount);
        Assert.Throws<InvalidOperationException>(() => packer.Add(16, 16));

        packer.Clear();
        Assert.True(packer.TryAdd(64, 64, out var whole));
        Assert.Equal(new PackedSlot(0, 0, 0), whole);
    }

    [Fact]
    public void A_page_ended_above_its_free_rows_packs_nothing_more_there_and_its_rows_below_stay_free()
    {
        var packer = new ShelfPacker(pageWidth: 64, pageHeight: 128, maxPages: 2);
        packer.Add(64, 20);
        packer.Add(30, 10);

        packer.EndPage(0, 32);

        // Would have fitted the open shelf's room below row 32, or a new shelf there.
        Assert.Equal(new PackedSlot(1, 0, 0), packer.Add(30, 20));
        // The shelf at row 20 has 64 - 30 = 34 columns left, and 20 + 12 = 32 just meets the
        // page's new end, so the shelf may grow past its first picture's 10 rows.
        Assert.Equal(new PackedSlot(0, 30, 20), packer.Add(34, 12));
        Assert.Equal(1, packer.Add(64, 40).Page);
        // The rows packed so far must stay on the page.
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.EndPage(0, 31));
    }

    [Fact]
    public void A_page_opened_for_a_set_takes_only_what_is_given_to_it_and_refuses_what_finds_no_room_there()
    {
        var packer = new ShelfPacker(pageSize: 64, maxPages: 3);
        // This leaves 4 rows on page 0, too few for the 8 x 8 picture added later.
        packer.Add(64, 60);

        var apart = packer.OpenPage(32, 32);

        Assert.Equal((32, 32), packer.PageDimensions(apart));
        Assert.True(packer.TryAddTo(apart, 16, 16, out var first));
        Assert.Equal(new PackedSlot(apart, 0, 0), first);
        // Room is left on the set's page, but others go past it onto a page of the usual size.
        Assert.Equal(new PackedSlot(2, 0, 0), packer.Add(8, 8));
        Assert.True(packer.TryAddTo(apart, 16, 16, out var second));
        Assert.Equal(new PackedSlot(apart, 16, 0), second);
        // The second shelf would start at row 16, and 16 + 17 = 33 passes the page's 32 rows.
        Assert.False(packer.TryAddTo(apart, 32, 17, out _));
        Assert.Throws<InvalidOperationException>(() => packer.OpenPage(8, 8));
    }
}
