/*
 * Paints scenery sprites from arithmetic alone, with no image files and no true randomness, so the
 * same pictures come out on each run. A backdrop turns its index into a time of day t from 0 to 1,
 * then paints from far to near on one canvas: sky, sun, stars, moon, clouds, hills, city and
 * field. That order matters, because later layers hide earlier ones and the glow and stars blend
 * with the sky already there. The ground tile and the meteor frames are separate pictures built
 * the same way, each on its own canvas.
 */
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>The ground strip, the day-to-night backdrops and the falling meteors.</summary>
internal static class SceneryArt
{
    /// <summary>
    /// Backdrop's index tests (6, 7, 8, 9) and their divisors are written for 15 skies and do not
    /// follow this number, so change them together.
    /// </summary>
    public const int BackdropCount = 15;
    private const int SkyWidth = 320;
    private const int SkyHeight = 180;
    /// <summary>
    /// The row where the sky gradient reaches its low colour; rows below it keep that colour. It
    /// also limits how low stars are placed.
    /// </summary>
    private const int Horizon = 132;

    /// <summary>
    /// Dither thresholds, 0 to 15 once each, indexed by row then column and repeated every 4
    /// pixels.
    /// </summary>
    private static readonly int[,] Bayer =
    {
        { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 },
    };

    /// <summary>Grass over dirt, 32 x 16 pixels; the left and right edges meet, so it repeats without a seam.</summary>
    public static Sprite Ground()
    {
        const int w = 32, h = 16;
        var canvas = new PixelCanvas(w, h);
        canvas.Rect(0, 5, w, h - 5, Palette.Dirt);
        // Covers rows 1 to 5, overlapping the dirt's first row; the loop below then darkens row 5
        // as the edge of the grass.
        canvas.Rect(0, 1, w, 5, Palette.Green);
        for (var x = 0; x < w; x++)
        {
            // Blades along the top and a ragged grass edge over the dirt, repeating every 32 pixels.
            if (x % 3 != 1) canvas[x, 0] = Palette.Green;
            if (x % 5 == 2) canvas[x, 1] = Palette.LightGreen;
            // Hangs dark tufts one row into the dirt; multiplying by 7 scatters them instead of
            // making a regular run.
            if ((x * 7) % 11 < 4) canvas[x, 6] = Palette.DarkGreen;
            canvas[x, 5] = Palette.DarkGreen;
        }
        foreach (var (x, y) in new[] { (3, 9), (12, 12), (20, 8), (27, 13), (8, 14), (16, 10), (30, 10) })
        {
            canvas[x, y] = Palette.Tan;
            // A dark pixel to the right of each pebble; the remainder would carry it round to
            // column 0 for a pebble in column 31.
            canvas[(x + 1) % w, y] = Palette.DarkDirt;
        }
        // Checkers the bottom two rows. The width is even, so the checker also continues across
        // the seam.
        canvas.Recolour((x, y, p) => y >= 14 && (x + y) % 2 == 0 ? Palette.DarkDirt : p);
        return canvas.ToSprite("ground", 16);
    }

    /// <summary>Fifteen skies from bright day (0) through sunset to a starry night (14), 17.8 x 10 units each.</summary>
    public static Sprite[] Backdrops() => [.. Enumerable.Range(0, BackdropCount).Select(Backdrop)];

    private static Sprite Backdrop(int index)
    {
        // Index 7 gives exactly 0.5, the pure sunset sky.
        var t = index / (float)(BackdropCount - 1);
        var canvas = new PixelCanvas(SkyWidth, SkyHeight);
        var (top, low) = SkyAt(t);
        PaintSky(canvas, top, low);

        // The ranges overlap on purpose of the blend: sun and stars share backdrops 7 and 8, while
        // the moon waits until 9. Each divisor makes the last backdrop in the range pass 1, as 8 /
        // 8 for the sun and (14 - 6) / 8 for the stars.
        if (index <= 8) PaintSun(canvas, index / 8f);
        if (index >= 7) PaintStars(canvas, (index - 6) / 8f);
        if (index >= 9) PaintMoon(canvas, (index - 9) / 5f);
        if (index <= 6) PaintClouds(canvas, index, low);

        // Stays 0 up to t = 0.25, so the land keeps its day colours through index 3, then rises to
        // 1 at night. At index 7 it is 0.25 / 0.75, a third.
        var dusk = Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f);
        // Peaks at 0.3 when t is 0.5 and is gone by 0.25 and 0.75.
        var sunsetTint = MathF.Max(0, 1 - MathF.Abs(t - 0.5f) * 4) * 0.3f;
        var hill = Palette.HillDay.Mix(Palette.HillNight, dusk).Mix(Palette.SunsetLow, sunsetTint * 0.5f);
        var city = Palette.CityDay.Mix(Palette.CityNight, dusk).Mix(Palette.SunsetTop, sunsetTint);
        PaintHills(canvas, hill);
        PaintCity(canvas, city, litWindows: index >= 8);
        var field = Palette.DarkGreen.Mix(Palette.HillNight, dusk);
        // Hides everything from row 160 down, the line where the hills stop and the buildings
        // stand.
        canvas.Rect(0, 160, SkyWidth, SkyHeight - 160, field);
        return canvas.ToSprite($"backdrop-{index}", 18);
    }

    /// <summary>
    /// Two mixes joined at sunset: the first ends and the second starts on the same colours, so
    /// there is no jump at 0.5.
    /// </summary>
    private static (Rgba Top, Rgba Low) SkyAt(float t) => t <= 0.5f
        ? (Palette.DayTop.Mix(Palette.SunsetTop, t * 2), Palette.DayLow.Mix(Palette.SunsetLow, t * 2))
        : (Palette.SunsetTop.Mix(Palette.NightTop, (t - 0.5f) * 2), Palette.SunsetLow.Mix(Palette.NightLow, (t - 0.5f) * 2));

    /// <summary>A banded gradient, the bands blended into each other with an ordered dither.</summary>
    private static void PaintSky(PixelCanvas canvas, Rgba top, Rgba low)
    {
        const int bands = 10;
        // One colour more than there are bands, because dithering in the last band steps up to the
        // colour at index 10.
        var colours = Enumerable.Range(0, bands + 1).Select(b => top.Mix(low, b / (float)bands)).ToArray();
        for (var y = 0; y < SkyHeight; y++)
        {
            var v = Math.Min(y, Horizon) / (float)Horizon * bands;
            var band = (int)v;
            for (var x = 0; x < SkyWidth; x++)
            {
                // The fraction within the band decides how many of 16 pixels take the next colour.
                // At y = 20, v is about 1.515 and the fraction gives 8.24, so thresholds 0, 8 and
                // 2 step up to band 2 and 10 stays in band 1.
                var step = (v - band) * 16 > Bayer[y % 4, x % 4] ? band + 1 : band;
                canvas[x, y] = colours[Math.Min(step, bands)];
            }
        }
    }

    private static void PaintSun(PixelCanvas canvas, float setting)
    {
        var x = 70 + setting * 180;
        // Squaring makes the sun sink slowly at first: halfway it has dropped only about 26 of 105
        // pixels. At 1 its centre is (250, 135), behind the hills painted later.
        var y = 30 + setting * setting * 105;
        var colour = Palette.Yellow.Mix(Palette.Orange, setting).Mix(Palette.Red, MathF.Max(0, setting - 0.6f));
        const int glow = 22;
        for (var py = (int)y - glow; py <= y + glow; py++)
            for (var px = (int)x - glow; px <= x + glow; px++)
            {
                var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                // Blends into the sky from 25% at the centre to nothing at the glow's edge, so the
                // sky must be painted first.
                if (d < glow) canvas[px, py] = canvas[px, py].Mix(colour, 0.25f * (1 - d / glow));
            }
        canvas.Disc(x, y, 11, colour);
        canvas.Disc(x - 3, y - 3, 4, colour.Mix(Palette.White, 0.5f));
    }

    private static void PaintMoon(PixelCanvas canvas, float rising)
    {
        var x = 60 + rising * 40;
        var y = 100 - rising * 70;
        canvas.Disc(x, y, 9, Palette.Moon);
        canvas.Disc(x + 3, y - 2, 2, Palette.Moon.Mix(Palette.Grey, 0.3f));
        canvas.Disc(x - 2, y + 4, 1.5f, Palette.Moon.Mix(Palette.Grey, 0.3f));
    }

    private static void PaintStars(PixelCanvas canvas, float amount)
    {
        // A fixed little generator so every backdrop puts its stars in the same places.
        var seed = 12345u;
        // The seed restarts for each backdrop, so a larger amount keeps the earlier stars and adds
        // more: 8 at index 7, 70 at index 14.
        var count = (int)(amount * 70);
        for (var i = 0; i < count; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            // Shifting right by 8 leaves at most 24 bits, so the cast cannot turn negative and
            // neither can the remainder.
            var x = (int)(seed >> 8) % SkyWidth;
            seed = seed * 1664525u + 1013904223u;
            var y = (int)(seed >> 8) % (Horizon - 20);
            canvas[x, y] = canvas[x, y].Mix(Palette.White, 0.4f + amount * 0.6f);
            // Every ninth star gets a fainter cross; arms beyond the canvas are dropped by its
            // indexer.
            if (i % 9 == 0)
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    canvas[x + dx, y + dy] = canvas[x + dx, y + dy].Mix(Palette.White, 0.4f * amount);
        }
    }

    private static void PaintClouds(PixelCanvas canvas, int index, Rgba low)
    {
        // Fades the clouds towards the horizon colour, reaching 75% at index 6, the last backdrop
        // with clouds.
        var colour = Palette.White.Mix(low, index / 8f);
        foreach (var (x, y, s) in new[] { (40 + index * 6, 44, 1f), (190 + index * 4, 26, 0.8f), (270 - index * 3, 70, 0.7f) })
        {
            canvas.Ellipse(x, y, 16 * s, 5 * s, colour);
            canvas.Disc(x - 5 * s, y - 3 * s, 6 * s, colour);
            canvas.Disc(x + 5 * s, y - 4 * s, 7 * s, colour);
        }
    }

    private static void PaintHills(PixelCanvas canvas, Rgba colour)
    {
        // The two waves add up to at most 14, so the ridge stays between rows 104 and 132, inside
        // the area searched.
        canvas.Shape((x, y) => y > 118 + 9 * MathF.Sin(x * 0.021f) + 5 * MathF.Sin(x * 0.057f + 1.3f), colour, (0, 100, SkyWidth, 160));
    }

    private static void PaintCity(PixelCanvas canvas, Rgba colour, bool litWindows)
    {
        // By day windows are a bluish tint of the wall; at night they are yellow and the unlit
        // ones are simply not painted.
        var window = litWindows ? Palette.Yellow : colour.Mix(Palette.LightBlue, 0.35f);
        var x = 4;
        var i = 0;
        while (x < SkyWidth)
        {
            // Sizes and gaps depend only on i, so the skyline is the same in each backdrop.
            // Building 1 is 21 wide and 41 high, starts at x = 21 and has its top at row 119, with
            // a mast above.
            var width = 14 + (i * 7) % 13;
            var height = 18 + (i * 23) % 30;
            var top = 160 - height;
            canvas.Rect(x, top, width, height, colour);
            if (i % 4 == 1) canvas.Rect(x + width / 2 - 1, top - 6, 2, 6, colour);
            for (var wy = top + 4; wy < 156; wy += 5)
                for (var wx = x + 3; wx < x + width - 3; wx += 4)
                    if (!litWindows || (wx * 3 + wy * 5 + i) % 7 < 3) canvas.Rect(wx, wy, 2, 2, window);
            x += width + 3 + (i * 11) % 9;
            i++;
        }
    }

    /// <summary>A burning rock falling straight down; the frames flicker the flame behind it.</summary>
    public static Sprite[] Meteors()
    {
        (int length, int sway)[] flames = [(12, 0), (14, 1), (11, -1)];
        // Length sets how far the flame reaches up and sway shifts its tip sideways.
        return [.. flames.Select((f, i) =>
        {
            var canvas = new PixelCanvas(16, 26);
            var tip = 18 - f.length;
            canvas.Shape((x, y) =>
            {
                // Runs from 0 at the tip to 1 at the rock, widening the flame while the sway fades
                // out. In frame 0 the tip is at 6, so at y = 12 k is 0.5 and the half width 3.5.
                var k = (y - tip) / f.length;
                return y >= tip && y < 18 && MathF.Abs(x - 8 - f.sway * (1 - k)) < 1 + 5 * k;
            }, Palette.Orange);
            canvas.Shape((x, y) =>
            {
                // The inner flame starts 4 pixels lower, so a flame length must stay above 4.
                var k = (y - tip - 4) / (f.length - 4);
                return y >= tip + 4 && y < 18 && MathF.Abs(x - 8 - f.sway * (1 - k)) < 0.5f + 3 * k;
            }, Palette.Yellow);
            canvas.Disc(8, 19, 5.5f, Palette.Dirt);
            // Shades the lower right of the rock; matching on Dirt leaves the flame pixels alone.
            canvas.Recolour((x, y, p) => p == Palette.Dirt && x + y > 30 ? Palette.DarkDirt : p);
            canvas.Disc(6, 20, 1.5f, Palette.DarkDirt).Disc(10, 17, 1, Palette.DarkDirt);
            canvas[6, 16] = Palette.Tan;
            return canvas.Outlined().ToSprite($"meteor-{i}", 24);
        })];
    }
}
