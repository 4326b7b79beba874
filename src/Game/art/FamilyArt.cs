using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The carousel's pictures: one large capsule per family, each its own shape as well as colour
/// (a blue orb, a red pill, a green cut gem, a purple star with a gold rim), the family badges
/// carrying the same shapes small, the locks, the chosen-family marker and the two arrows.
/// </summary>
internal static class FamilyArt
{
    private const int Big = 64;
    private const int Small = 24;

    private sealed record Colours(Rgba Main, Rgba Light, Rgba Dark);

    // The launcher's family colours, with a lighter and a darker shade of each.
    private static readonly Colours[] Families =
    [
        new(Palette.Blue, Palette.LightBlue, Palette.Navy),
        new(Palette.Red, Palette.LightRed, Palette.DarkRed),
        new(Palette.Green, Palette.LightGreen, Palette.DarkGreen),
        new(Palette.Purple, Palette.LightPurple, Palette.DarkPurple),
    ];

    private static readonly string[] Names = ["orb", "pill", "gem", "star"];

    public static Sprite[] Pictures()
    {
        Action<PixelCanvas, Colours>[] draw = [Orb, Pill, Gem, Star];
        return
        [
            .. Families.Select((k, f) =>
            {
                var canvas = new PixelCanvas(Big, Big);
                draw[f](canvas, k);
                return canvas.Outlined().ToSprite($"family-picture-{f + 1}-{Names[f]}", Big);
            }),
        ];
    }

    /// <summary>A ball with a light band round its middle, shaded away from the light.</summary>
    private static void Orb(PixelCanvas c, Colours k)
    {
        const float cx = 32, cy = 32, r = 27;
        c.Disc(cx, cy, r, k.Main);
        c.Recolour((x, y, p) =>
        {
            var dx = (x + 0.5f - cx) / r;
            var middle = cy + 8 * MathF.Sqrt(MathF.Max(0, 1 - dx * dx)) - 4;
            var d = MathF.Abs(y + 0.5f - middle);
            return d <= 1 ? Palette.White : d <= 4 ? k.Light : p;
        });
        c.Recolour((x, y, p) => Sq(x + 0.5f - cx + 9) + Sq(y + 0.5f - cy + 10) > Sq(r + 7) ? Darker(p, k) : p);
        c.Ellipse(cx - 10, cy - 13, 6, 3.5f, Palette.White.WithAlpha(230));
        c.Disc(cx - 18, cy - 4, 1.6f, Palette.White.WithAlpha(230));
    }

    /// <summary>A tilted pill, coloured above its seam and white below.</summary>
    private static void Pill(PixelCanvas c, Colours k)
    {
        (float x, float y) a = (19, 45), b = (45, 19);
        const float r = 14;
        var length = MathF.Sqrt(Sq(b.x - a.x) + Sq(b.y - a.y));
        var (ux, uy) = ((b.x - a.x) / length, (b.y - a.y) / length);
        // t runs along the pill from its white end, s across it towards the shaded side.
        (float t, float s) At(float x, float y) => ((x - a.x) * ux + (y - a.y) * uy, (x - a.x) * -uy + (y - a.y) * ux);
        c.Shape((x, y) =>
        {
            var (t, s) = At(x, y);
            var along = Math.Clamp(t, 0, length);
            return Sq(t - along) + s * s <= r * r;
        }, k.Main);
        c.Recolour((x, y, p) =>
        {
            var (t, s) = At(x + 0.5f, y + 0.5f);
            var colour = t < length / 2 ? Palette.White : k.Main;
            if (MathF.Abs(t - length / 2) < 1.2f) return k.Dark;
            if (s > r * 0.5f) return colour == Palette.White ? Palette.LightGrey : k.Dark;
            if (s > r * 0.2f && colour == Palette.White) return Palette.White.Mix(Palette.LightGrey, 0.5f);
            if (s < -r * 0.55f && colour != Palette.White) return k.Light;
            return colour;
        });
        c.Recolour((x, y, p) =>
        {
            var (t, s) = At(x + 0.5f, y + 0.5f);
            return s is > -10.5f and < -7.5f && t > length * 0.62f && t < length * 0.95f ? Palette.White : p;
        });
    }

    /// <summary>A tall six-sided cut crystal: a flat table in the middle and six facets lit from the top left.</summary>
    private static void Gem(PixelCanvas c, Colours k)
    {
        (float X, float Y)[] outer = [(32, 1), (52, 17), (52, 46), (32, 62), (12, 46), (12, 17)];
        var table = outer.Select(p => (32 + (p.X - 32) * 0.5f, 32 + (p.Y - 32) * 0.5f)).ToArray();
        Rgba[] facetColours = [k.Light, k.Main, k.Dark, k.Main.Mix(k.Dark, 0.5f), k.Light.Mix(k.Main, 0.4f), Palette.White.Mix(k.Light, 0.4f)];
        for (var i = 0; i < outer.Length; i++)
            c.Polygon([(32, 32), outer[i], outer[(i + 1) % outer.Length]], facetColours[i]);
        c.Polygon(table, k.Main);
        c.Polygon([table[5], table[0], (32, 26), (26, 29)], k.Light.Mix(k.Main, 0.5f));
        c.Line(16, 19, 21, 15, Palette.White).Rect(18, 28, 1, 7, Palette.White);
    }

    /// <summary>A five-pointed star with a gold rim, each point a ridge lit on one side.</summary>
    private static void Star(PixelCanvas c, Colours k)
    {
        var rim = MenuDrawing.StarPoints(32, 35, 31, 14);
        c.Polygon(rim, Palette.Gold);
        c.Bevel(Palette.Gold, Palette.Yellow, Palette.DarkYellow);
        var face = MenuDrawing.StarPoints(32, 35, 26, 11.5f);
        for (var i = 0; i < face.Length; i++)
        {
            var p0 = face[i];
            var p1 = face[(i + 1) % face.Length];
            // The corners run clockwise on screen, so (-dy, dx) of an outer edge points away from the
            // centre; facets facing the light (up and to the left) are lighter.
            var (nx, ny) = (-(p1.Y - p0.Y), p1.X - p0.X);
            var lit = (nx * -0.6f + ny * -0.8f) / MathF.Sqrt(nx * nx + ny * ny);
            c.Polygon([(32, 35), p0, p1], lit > 0.3f ? k.Light : lit < -0.3f ? k.Dark : k.Main);
        }
        c.Disc(32, 35, 5, k.Main);
        c.Rect(21, 27, 3, 1, Palette.White).Rect(22, 26, 1, 3, Palette.White);
    }

    /// <summary>The family's colour on a round badge, carrying the family's shape as a white emblem.</summary>
    public static Sprite[] Indicators()
    {
        Action<PixelCanvas, Colours>[] emblems =
        [
            (c, k) => c.Disc(12, 12, 5.2f, Palette.White).Rect(7, 12, 10, 2, k.Light),
            (c, k) =>
            {
                c.Shape((x, y) =>
                {
                    var t = Math.Clamp(((x - 8.5f) - (y - 15.5f)) / 2f, 0, 7);
                    return Sq(x - 8.5f - t) + Sq(y - 15.5f + t) <= 3.4f * 3.4f;
                }, Palette.White);
                c.Recolour((x, y, p) => x + y > 24 ? Palette.LightGrey : p);
            },
            (c, k) =>
            {
                c.Polygon([(12, 3.5f), (17.5f, 8), (17.5f, 16), (12, 20.5f), (6.5f, 16), (6.5f, 8)], Palette.White);
                c.Recolour((x, _, p) => x >= 12 ? Palette.LightGrey : p);
            },
            (c, k) => c.Polygon(MenuDrawing.StarPoints(12, 12.8f, 8f, 3.4f), Palette.White),
        ];
        return
        [
            .. Families.Select((k, f) =>
            {
                var canvas = new PixelCanvas(Small, Small);
                canvas.Disc(12, 12, 11, k.Main).Bevel(k.Main, k.Light, k.Dark);
                var emblem = new PixelCanvas(Small, Small);
                emblems[f](emblem, k);
                canvas.Stamp(emblem.Outlined(k.Dark), 0, 0);
                return canvas.Outlined().ToSprite($"family-indicator-{f + 1}-{Names[f]}", Small);
            }),
        ];
    }

    public static Sprite PatternLock()
    {
        var canvas = new PixelCanvas(Small, Small);
        canvas.Disc(12, 12, 12, Palette.Outline.WithAlpha(150));
        canvas.StampCentred(MenuDrawing.GoldPadlock(14), 12, 12);
        return canvas.ToSprite("pattern-lock", Small);
    }

    public static Sprite FamilyLock()
    {
        var canvas = new PixelCanvas(Big, Big);
        canvas.Disc(32, 32, 31, Palette.Outline.WithAlpha(140));
        // Two chains crossing the picture corner to corner: oval links, seen face-on and edge-on by turns.
        var chains = new PixelCanvas(Big, Big);
        foreach (var (x0, y0, ux, uy) in new[] { (6f, 6f, 1f, 1f), (58f, 6f, -1f, 1f) })
        {
            var (ax, ay) = (ux / MathF.Sqrt(2), uy / MathF.Sqrt(2));
            for (var i = 0; i < 15; i++)
            {
                var (cx, cy) = (x0 + ax * i * 5.2f, y0 + ay * i * 5.2f);
                float Along(float x, float y) => (x - cx) * ax + (y - cy) * ay;
                float Across(float x, float y) => (x - cx) * -ay + (y - cy) * ax;
                if (i % 2 == 0)
                    chains.Shape((x, y) =>
                    {
                        var outer = Sq(Along(x, y) / 4.2f) + Sq(Across(x, y) / 2.9f);
                        var inner = Sq(Along(x, y) / 2.3f) + Sq(Across(x, y) / 1.1f);
                        return outer <= 1 && inner > 1;
                    }, Palette.LightGrey);
                else
                    chains.Shape((x, y) => Sq(Along(x, y) / 4.2f) + Sq(Across(x, y) / 1.2f) <= 1, Palette.Grey);
            }
        }
        canvas.Stamp(chains.Outlined(), 0, 0);
        canvas.StampCentred(MenuDrawing.GoldPadlock(24), 32, 34);
        return canvas.ToSprite("family-lock", Big);
    }

    public static Sprite SelectedMarker()
    {
        var canvas = new PixelCanvas(Small, Small);
        canvas.Disc(12, 12, 11, Palette.Green).Bevel(Palette.Green, Palette.LightGreen, Palette.DarkGreen);
        var tick = new PixelCanvas(Small, Small);
        tick.Line(6, 11, 9, 14, Palette.White, 3).Line(10, 14, 16, 7, Palette.White, 3);
        canvas.Stamp(tick.Outlined(Palette.DarkGreen), 0, 0);
        return canvas.Outlined().ToSprite("selected-marker", Small);
    }

    public static Sprite ArrowRight() => Arrow().ToSprite("arrow-right", Small);

    public static Sprite ArrowLeft() => Arrow().Mirrored().ToSprite("arrow-left", Small);

    /// <summary>A chunky light triangle pointing right, shaded underneath like the button faces.</summary>
    private static PixelCanvas Arrow()
    {
        var canvas = new PixelCanvas(Small, 32);
        canvas.Polygon([(4, 2), (21, 16), (4, 30)], Palette.White);
        canvas.Bevel(Palette.White, Palette.White, Palette.LightGrey, 2);
        canvas.Bevel(Palette.LightGrey, Palette.LightGrey, Palette.Grey);
        return canvas.Outlined();
    }

    private static Rgba Darker(Rgba p, Colours k) =>
        p == k.Main ? k.Dark : p == k.Light ? k.Main : p == Palette.White ? k.Light : p.Mix(Palette.Outline, 0.3f);

    private static float Sq(float v) => v * v;
}
