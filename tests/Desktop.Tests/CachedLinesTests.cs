using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop.Tests;

public sealed class CachedLinesTests
{
    // Four of these fill a 100 x 100 picture.
    private static readonly LineMasks Quarter = new(50, 50, 2, 2, HasEdge: false);

    private static readonly TextLooks Plain = new(24, 0, TextEdge.None, 0, 0, 0);

    private static TextKey Line(ReadOnlySpan<char> text) => new(text, Plain);

    private static CachedLines FullAfterOneFrame(params string[] texts)
    {
        var lines = new CachedLines(size: 100);
        lines.BeginFrame();
        foreach (var text in texts) Assert.True(lines.TryAdd(Line(text), Quarter, out _));
        return lines;
    }

    private static void UseInNewFrame(CachedLines lines, params string[] texts)
    {
        lines.BeginFrame();
        foreach (var text in texts) Assert.True(lines.TryUse(Line(text), out _));
    }

    [Fact]
    public void A_full_cache_starts_afresh_with_the_lines_this_frame_uses_and_forgets_those_gone_from_the_screen()
    {
        var lines = FullAfterOneFrame("a", "b", "c", "d");
        UseInNewFrame(lines, "b", "d");
        UseInNewFrame(lines, "b", "d");

        Assert.False(lines.TryAdd(Line("e"), Quarter, out _));
        Assert.True(lines.CanMakeRoomFor(Quarter));
        lines.ClearKeepingThisFrame();
        Assert.True(lines.TryAdd(Line("e"), Quarter, out var e));

        Assert.Equal(["b", "d"], lines.Refilled.Select(k => lines.TextOf(k).ToString()).Order());
        Assert.False(lines.TryUse(Line("a"), out _));
        Assert.False(lines.TryUse(Line("c"), out _));
        Assert.True(lines.TryUse(Line("b"), out var b));
        Assert.True(lines.TryUse(Line("d"), out var d));
        // Placed anew: no two share pixels.
        Assert.Equal(3, new[] { b, d, e }.Select(l => (l.X, l.Y)).Distinct().Count());
    }

    [Theory]
    // Every line of the screen has been asked for.
    [InlineData("a", "b", "c", "d")]
    // A screen of more lines than fit: the new one comes before the rest of this frame's are asked
    // for. Starting afresh here would push them out, and start afresh again every frame.
    [InlineData("a", "b")]
    public void While_every_line_held_is_still_on_screen_a_new_one_is_left_out_and_none_is_forgotten(params string[] usedSoFar)
    {
        var lines = FullAfterOneFrame("a", "b", "c", "d");
        UseInNewFrame(lines, usedSoFar);

        Assert.False(lines.TryAdd(Line("e"), Quarter, out _));
        Assert.False(lines.CanMakeRoomFor(Quarter));
        Assert.Equal(4, lines.Count);
    }

    [Theory]
    [InlineData(101, 10, false)]
    [InlineData(10, 101, false)]
    // Its edge's mask lies above its letters' in one slot twice as tall.
    [InlineData(10, 51, true)]
    public void No_room_is_made_for_a_line_larger_than_the_picture(int width, int height, bool hasEdge)
    {
        var lines = FullAfterOneFrame("a");
        lines.BeginFrame();
        var masks = new LineMasks(width, height, 2, 2, hasEdge);

        Assert.False(lines.TryAdd(Line("huge"), masks, out _));
        Assert.False(lines.CanMakeRoomFor(masks));
        Assert.Equal(1, lines.Count);
    }

    [Fact]
    public void A_line_is_found_by_its_words_wherever_they_lie_and_keeps_them_when_the_letters_it_was_added_from_change()
    {
        var lines = new CachedLines(size: 100);
        lines.BeginFrame();
        // A label's own letters, written over as its number changes.
        var letters = "Score 1".ToCharArray();
        Assert.True(lines.TryAdd(Line(letters), Quarter, out var one));
        "Score 2".CopyTo(letters);

        Assert.True(lines.TryUse(Line("Score 1"), out var found));
        Assert.Equal(one, found);
        Assert.False(lines.TryUse(Line(letters), out _));
        Assert.False(lines.TryUse(new TextKey("Score 1", Plain with { Size = 26 }), out _));

        // Started afresh, the line kept still says its own words.
        lines.BeginFrame();
        Assert.True(lines.TryAdd(Line(letters), Quarter, out _));
        Assert.True(lines.TryUse(Line("Score 1"), out _));
        lines.ClearKeepingThisFrame();
        Assert.Equal(["Score 1", "Score 2"], lines.Refilled.Select(k => lines.TextOf(k).ToString()).Order());
        Assert.True(lines.TryUse(Line("Score 1"), out _));
        Assert.True(lines.TryUse(Line("Score 2"), out _));
    }

    [Fact]
    public void A_number_that_changes_every_frame_is_held_and_looked_up_without_garbage_through_many_fresh_starts()
    {
        // A hundred of these fill the picture: it starts afresh about every hundred frames.
        var small = new LineMasks(10, 10, 2, 2, HasEdge: false);
        var lines = new CachedLines(size: 100);
        var letters = new char[16];
        var startsAfresh = 0;

        void Frame(int number)
        {
            lines.BeginFrame();
            Assert.True(lines.TryUse(Line("Best 300"), out _) || lines.TryAdd(Line("Best 300"), small, out _));
            "Score ".CopyTo(letters);
            number.TryFormat(letters.AsSpan(6), out var digits);
            var score = Line(letters.AsSpan(0, 6 + digits));
            if (lines.TryUse(score, out _) || lines.TryAdd(score, small, out _)) return;
            Assert.True(lines.CanMakeRoomFor(small));
            lines.ClearKeepingThisFrame();
            startsAfresh++;
            Assert.True(lines.TryAdd(score, small, out _));
        }

        // The first rounds grow the lists and buffers to what this screen needs.
        for (var i = 0; i < 1000; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1000; i < 3000; i++) Frame(i);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(startsAfresh >= 20, $"{startsAfresh} fresh starts");
        Assert.Equal(0, bytes);
    }
}
