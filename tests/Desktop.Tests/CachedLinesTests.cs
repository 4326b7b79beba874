using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Desktop.Tests;

public sealed class CachedLinesTests
{
    // Four of these fill a 100 x 100 picture.
    private static readonly LineMasks Quarter = new(50, 50, 2, 2, HasEdge: false);

    private static TextKey Line(string text) => new(text, 24, 0, TextEdge.None, 0, 0, 0);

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

        Assert.Equal(["b", "d"], lines.Refilled.Select(k => k.Text).Order());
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
}
