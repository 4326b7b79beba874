using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The carousel's pictures: one large capsule per family, each its own shape as well as colour
/// (a round orb, a pill, a cut gem, a star), the family badges, the locks, the chosen-family
/// marker and the two arrows.
/// </summary>
internal static class FamilyArt
{
    private const int Big = 64;
    private const int Small = 24;

    /// <summary>Main, light and dark colour of each family, matching the launcher's family colours.</summary>
    internal static readonly (Rgba Main, Rgba Light, Rgba Dark)[] Colours =
    [
        (Palette.Blue, Palette.LightBlue, Palette.Navy),
        (Palette.Red, Palette.LightRed, Palette.DarkRed),
        (Palette.Green, Palette.LightGreen, Palette.DarkGreen),
        (Palette.Purple, Palette.LightPurple, Palette.DarkPurple),
    ];

    private static readonly string[] Names = ["orb", "pill", "gem", "star"];

    public static Sprite[] Pictures() =>
    [
        Picture(0, Orb), Picture(1, Pill), Picture(2, Gem), Picture(3, Star),
    ];

    private static Sprite Picture(int family, Action<PixelCanvas, (Rgba Main, Rgba Light, Rgba Dark)> draw)
    {
        var canvas = new PixelCanvas(Big, Big);
        draw(canvas, Colours[family]);
        return canvas.Outlined().ToSprite($"family-picture-{family}-{Names[family]}", Big);
    }

    private static void Orb(PixelCanvas c, (Rgba Main, Rgba Light, Rgba Dark) k)
    {
        c.Disc(32, 32, 26, k.Main);
        c.Recolour((x, y, p) => (x - 22) * (x - 22) + (y - 22) * (y - 22) > 34 * 34 ? k.Dark : p);
        c.Ring(32, 32, 0, 26, k.Main);
    }

    private static void Pill(PixelCanvas c, (Rgba Main, Rgba Light, Rgba Dark) k)
    {
        c.RoundRect(18, 4, 28, 56, 14, k.Main);
        c.Recolour((_, y, p) => y > 32 ? Palette.White : p);
    }

    private static void Gem(PixelCanvas c, (Rgba Main, Rgba Light, Rgba Dark) k) =>
        c.Shape((x, y) => MathF.Abs(x - 32) / 26 + MathF.Abs(y - 32) / 28 <= 1, k.Main);

    private static void Star(PixelCanvas c, (Rgba Main, Rgba Light, Rgba Dark) k) =>
        c.Shape((x, y) =>
        {
            var a = MathF.Atan2(y - 33, x - 32);
            var r = MathF.Sqrt((x - 32) * (x - 32) + (y - 33) * (y - 33));
            var spike = MathF.Abs(MathF.Cos(2.5f * (a + MathF.PI / 2)));
            return r <= 14 + 14 * spike;
        }, k.Main);

    public static Sprite[] Indicators() =>
    [
        .. Colours.Select((k, f) =>
        {
            var canvas = new PixelCanvas(Small, Small);
            canvas.Disc(12, 12, 11, k.Main);
            for (var pip = 0; pip <= f; pip++) canvas.Rect(12 - f * 2 + pip * 4 - 1, 11, 2, 2, Palette.White);
            return canvas.Outlined().ToSprite($"family-indicator-{f}", Small);
        }),
    ];

    public static Sprite PatternLock()
    {
        var canvas = new PixelCanvas(Small, Small);
        canvas.Disc(12, 12, 11.5f, Palette.Outline.WithAlpha(170));
        canvas.Rect(7, 10, 10, 8, Palette.Gold);
        canvas.Ring(12, 10, 3, 4.5f, Palette.Grey);
        return canvas.ToSprite("pattern-lock", Small);
    }

    public static Sprite FamilyLock()
    {
        var canvas = new PixelCanvas(Big, Big);
        canvas.Disc(32, 32, 31.5f, Palette.Outline.WithAlpha(150));
        canvas.Rect(20, 28, 24, 20, Palette.Gold);
        canvas.Ring(32, 28, 7, 10, Palette.Grey);
        return canvas.ToSprite("family-lock", Big);
    }

    public static Sprite SelectedMarker()
    {
        var canvas = new PixelCanvas(Small, Small);
        canvas.Disc(12, 12, 11, Palette.Green);
        canvas.Line(6, 12, 10, 16, Palette.White, 2).Line(10, 16, 17, 7, Palette.White, 2);
        return canvas.Outlined().ToSprite("selected-marker", Small);
    }

    public static Sprite ArrowRight() => Arrow().ToSprite("arrow-right", Small);

    public static Sprite ArrowLeft() => Arrow().Mirrored().ToSprite("arrow-left", Small);

    private static PixelCanvas Arrow()
    {
        var canvas = new PixelCanvas(Small, 32);
        canvas.Shape((x, y) => x >= 5 && x <= 19 && MathF.Abs(y - 16) <= 19 - x, Palette.LightGrey);
        return canvas.Outlined();
    }
}
