/*
 * Checks the picture that GameIcon.Draw makes by reading its raw RGBA bytes, four per pixel in
 * rows from the top. One test runs per size and looks at shape, opacity and colour count; another
 * compares a small and a large drawing; the last expects out-of-range sizes to throw. Alpha and
 * Colours do the byte reading for the first test.
 */
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Tests.Art;

public sealed class GameIconTests
{
    public static TheoryData<int> Sizes => [.. GameIcon.ThemeSizes, 512, 1024];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_a_square_picture_with_clear_corners_and_a_solid_middle(int size)
    {
        var icon = GameIcon.Draw(size);

        Assert.Equal(size, icon.Width);
        Assert.Equal(size, icon.Height);
        Assert.Equal(0, Alpha(icon, 0, 0));
        Assert.Equal(0, Alpha(icon, size - 1, size - 1));
        // Index size / 2 is the lower right of the four middle pixels, as each size here is at
        // least 2 if even.
        Assert.Equal(255, Alpha(icon, size / 2, size / 2));
        // Most of it is opaque, and it is a picture, not one flat colour.
        var opaque = Enumerable.Range(0, size * size).Count(i => icon.Pixels[i * 4 + 3] == 255);
        Assert.InRange(opaque, size * size * 0.7, size * size);
        // The threshold falls below 8 only for sizes under 8 pixels, which have few pixels to
        // colour.
        Assert.True(Colours(icon) >= Math.Min(8, size), $"{Colours(icon)} colours at {size} pixels");
    }

    [Fact]
    public void Every_size_shows_the_same_picture_and_is_drawn_the_same_each_time()
    {
        var small = GameIcon.Draw(16);
        var large = GameIcon.Draw(256);

        // The large one sampled at the small one's pixel centres has nearly the same opaque pixels:
        var differing = 0;
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var a = (y * 16 + x) * 4;
                // Each small pixel covers 16 by 16 large ones, so (0, 0) samples (8, 8) and (15,
                // 15) samples (248, 248).
                var b = ((y * 16 + 8) * 256 + x * 16 + 8) * 4;
                // The wide tolerance of 200 lets half-covered edge pixels differ.
                if (Math.Abs(small.Pixels[a + 3] - large.Pixels[b + 3]) > 200) differing++;
            }
        Assert.True(differing < 16, $"{differing} of 256 pixels differ in opacity");
        Assert.Equal(small.Pixels, GameIcon.Draw(16).Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(GameIcon.MaxSize + 1)]
    public void A_size_out_of_range_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Draw(size));

    private static int Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    /// <summary>
    /// Packs each pixel's four bytes into one int, so pixels differing only in alpha count as
    /// different colours.
    /// </summary>
    private static int Colours(Sprite s) =>
        Enumerable.Range(0, s.Width * s.Height).Select(i => BitConverter.ToInt32(s.Pixels, i * 4)).Distinct().Count();
}
