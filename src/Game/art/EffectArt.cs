/*
 * Draws three short effect animations on 20 by 20 pixel canvases that come out one unit across.
 * Each method keeps a table with one entry per frame, and Select turns each entry into its own
 * canvas, outlined and then made into a sprite named by frame index. The methods share only the
 * two size constants, so they can run in any order; GameArt passes them to its art book as the
 * drawers of three rows.
 */
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>Short frame sets for feedback: a collision puff, a protected human's sparkle, a poisoned monster's bubbles.</summary>
internal static class EffectArt
{
    private const int Size = 20;
    private const float PixelsPerUnit = 20;

    public static Sprite[] Puff()
    {
        (float grow, byte alpha)[] steps = [(0.6f, 255), (1f, 230), (1.25f, 150)];
        return [.. steps.Select((s, i) =>
        {
            var canvas = new PixelCanvas(Size, Size);
            (float x, float y, float r)[] lobes = [(10f, 11.5f, 4.5f), (5.5f, 12.5f, 3.2f), (14.5f, 12.5f, 3.4f), (7.5f, 8f, 3.2f), (12.5f, 7.5f, 3.4f), (10f, 5.5f, 2.6f)];
            // Scales positions and radii about the centre (10, 10). At 1.25 the lobe at x 14.5,
            // radius 3.4, moves to 15.625 with radius 4.25, so it ends at 19.875, just inside the
            // canvas.
            var grown = lobes.Select(l => (x: 10 + (l.x - 10) * s.grow, y: 10 + (l.y - 10) * s.grow, r: l.r * s.grow)).ToList();
            // Shadow, body, then a highlight on each lobe, lit from the top left.
            foreach (var l in grown) canvas.Disc(l.x, l.y, l.r, Palette.Grey);
            // Each layer covers all lobes before the next begins; otherwise a later lobe's shadow
            // would hide an earlier lobe's highlight.
            foreach (var l in grown) canvas.Disc(l.x - 0.6f, l.y - 0.8f, l.r - 0.9f, Palette.LightGrey);
            foreach (var l in grown) canvas.Disc(l.x - 1.2f, l.y - 1.5f, l.r * 0.4f, Palette.White);
            canvas.Outlined(Palette.DarkGrey);
            // Fading after outlining gives rim and body the same alpha.
            canvas.Recolour((_, _, p) => p.WithAlpha(s.alpha));
            return canvas.ToSprite($"puff-{i}", PixelsPerUnit);
        })];
    }

    public static Sprite[] Sparkle()
    {
        (int x, int y, int arm)[][] frames =
        [
            [(10, 10, 3)],
            [(10, 10, 5), (4, 5, 2), (15, 14, 2)],
            [(6, 4, 3), (15, 9, 3), (8, 15, 2), (10, 10, 1)],
        ];
        return [.. frames.Select((stars, i) =>
        {
            var canvas = new PixelCanvas(Size, Size);
            foreach (var (x, y, arm) in stars)
            {
                canvas.Rect(x - arm, y, arm * 2 + 1, 1, Palette.Yellow).Rect(x, y - arm, 1, arm * 2 + 1, Palette.Yellow);
                canvas[x, y] = Palette.White;
                // An arm of 1 spans just 3 pixels, so this core would cover its yellow completely.
                if (arm >= 3) canvas.Rect(x - 1, y - 1, 3, 3, Palette.White);
            }
            return canvas.Outlined(Palette.DarkYellow).ToSprite($"sparkle-{i}", PixelsPerUnit);
        })];
    }

    public static Sprite[] PoisonBubbles()
    {
        (float x, float y, float r)[][] frames =
        [
            [(7, 15, 3), (13, 16, 2), (10, 11, 1.5f)],
            [(7, 10, 3.5f), (13, 12, 2.5f), (11, 6, 2)],
            [(6, 5, 3.5f), (14, 7, 3), (10, 14, 2)],
        ];
        return [.. frames.Select((bubbles, i) =>
        {
            var canvas = new PixelCanvas(Size, Size);
            foreach (var (x, y, r) in bubbles)
            {
                canvas.Disc(x, y, r, Palette.Green.WithAlpha(200));
                canvas.Ring(x, y, r - 1, r, Palette.LightGreen);
                // The cast truncates: a bubble at (7, 15) with radius 3 gets its glint at (5, 13).
                canvas[(int)(x - r / 2), (int)(y - r / 2)] = Palette.White;
            }
            return canvas.Outlined(Palette.DarkGreen).ToSprite($"poison-bubbles-{i}", PixelsPerUnit);
        })];
    }
}
