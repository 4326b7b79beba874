/*
 * Checks how a FlipBook changes its SpriteRenderer's sprite as a World is stepped by hand. Book
 * builds a world with one book and its renderer, and Shown runs frames of 1/60 s and records the
 * sprite seen after each as one character. The tests compare that string, and sometimes the book's
 * index and timer, with the expected turns. World state carries over between calls of Shown, so a
 * second call continues where the first stopped.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Rendering;

public class FlipBookTests
{
    /// <summary>
    /// Shown reads only a name's last character, so the frame numbers must stay single digits to be
    /// told apart.
    /// </summary>
    private static readonly Sprite[] Row = [.. Enumerable.Range(0, 4).Select(i => new Sprite($"frame{i}", 1, 1, new byte[4]))];

    /// <summary>
    /// With the default rate and limit the timer gains 1/60 in a frame, already above 0, so the
    /// book turns every frame.
    /// </summary>
    private static (World world, SceneObject o, FlipBook book, SpriteRenderer renderer) Book(bool loops, float rate = 1, double limit = 0)
    {
        var world = new World();
        var o = world.Create("walker");
        var renderer = o.Add<SpriteRenderer>();
        var book = o.Add<FlipBook>();
        (book.Frames, book.Renderer, book.Loops, book.Rate, book.Limit) = (Row, renderer, loops, rate, limit);
        return (world, o, book, renderer);
    }

    private static string Shown(World world, SpriteRenderer renderer, int frames)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            world.Frame(1 / 60.0);
            // A dash stands for a renderer that has no sprite yet.
            shown.Add(renderer.Sprite?.Name[^1..] ?? "-");
        }
        return string.Concat(shown);
    }

    [Theory]
    [InlineData(true, "0123012301")]
    [InlineData(false, "0123210123")]
    public void Each_turn_shows_the_next_sprite_by_the_books_rule(bool loops, string expected)
    {
        var (world, _, _, renderer) = Book(loops);
        Assert.Equal(expected, Shown(world, renderer, 10));
    }

    [Fact]
    public void A_loop_going_backwards_stands_still()
    {
        var (world, _, book, renderer) = Book(loops: true);
        book.Forwards = false;
        Assert.Equal("----", Shown(world, renderer, 4));
    }

    [Fact]
    public void The_timer_gathers_rate_times_the_frames_time_and_turns_once_above_its_limit()
    {
        // The walkers' timing: 5 times 1/60 s a frame against 0.2, a turn every third frame.
        var (world, _, book, renderer) = Book(loops: true, rate: 5, limit: 0.2);
        Assert.Equal("--00011122", Shown(world, renderer, 10));
        // Turns fall on frames 3, 6 and 9, when the timer reaches 0.25. Each restarts it from
        // zero, dropping the extra 0.05, so frame 10 leaves just one frame's gain.
        Assert.Equal(5 / 60f, book.TimerTime, 5);
    }

    [Theory]
    [InlineData("not running")]
    [InlineData("object inactive")]
    [InlineData("time frozen")]
    public void A_book_that_is_stopped_keeps_its_page_and_its_time(string how)
    {
        var (world, o, book, renderer) = Book(loops: true, rate: 5, limit: 0.2);
        Shown(world, renderer, 4);
        var (index, time) = (book.Index, book.TimerTime);
        switch (how)
        {
            case "not running": book.IsRunning = false; break;
            case "object inactive": o.SetActive(false); break;
            case "time frozen": world.Clock.TimeScale = 0; break;
        }
        // Left running, the book would turn on the second of these frames and give "0111".
        Assert.Equal("0000", Shown(world, renderer, 4));
        Assert.Equal((index, time), (book.Index, book.TimerTime));
    }

    [Fact]
    public void A_removed_books_slot_goes_to_the_last_book_which_keeps_its_state()
    {
        var (world, first, _, _) = Book(loops: false);
        var second = world.Create("second");
        var renderer = second.Add<SpriteRenderer>();
        var book = second.Add<FlipBook>();
        (book.Frames, book.Renderer) = (Row, renderer);
        Shown(world, renderer, 4);
        // Four turns reach the last sprite, where a book that doesn't loop reverses.
        Assert.Equal((3, false), (book.Index, book.Forwards));

        world.Destroy(first);
        world.Frame(1 / 60.0);

        Assert.Equal(1, world.FlipBooks.Count);
        // The frame after the removal turns the remaining book exactly once, from 3 to 2.
        Assert.Equal((2, false), (book.Index, book.Forwards));
        Assert.Equal("10", Shown(world, renderer, 2));
    }
}
