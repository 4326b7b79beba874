using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>White 16-pixel icons for the menu buttons, outlined like the other button icons.</summary>
internal static class MenuIcons
{
    /// <summary>An open book with lines of text on both pages.</summary>
    public static Sprite Story() => Icon("icon-story", c =>
    {
        c.Polygon([(0.5f, 3), (7.5f, 4.5f), (7.5f, 14), (0.5f, 12.5f)], Palette.White);
        c.Polygon([(8.5f, 4.5f), (15.5f, 3), (15.5f, 12.5f), (8.5f, 14)], Palette.White);
        foreach (var y in new[] { 6, 8, 10 })
            c.Rect(2, y, 4, 1, Palette.Grey).Rect(10, y, 4, 1, Palette.Grey);
    });

    /// <summary>A globe: meridian, equator and two parallels drawn in dark on a white ball.</summary>
    public static Sprite Web() => Icon("icon-web", c =>
    {
        c.Disc(8, 8, 6.6f, Palette.White);
        c.Recolour((x, y, p) =>
        {
            var (dx, dy) = (x + 0.5f - 8, y + 0.5f - 8);
            var meridian = MathF.Abs(dx * dx / (2.6f * 2.6f) + dy * dy / (6.6f * 6.6f) - 1) < 0.3f;
            return meridian || y == 7 || x == 7 ? Palette.Ink : p;
        });
    });

    public static Sprite Question() => Icon("icon-question", c => c.Grid(
    [
        ".wwwww.",
        "wwwwwww",
        "ww...ww",
        ".....ww",
        "....www",
        "...www.",
        "...ww..",
        "...ww..",
        ".......",
        "...ww..",
        "...ww..",
    ], 4, 2));

    /// <summary>A wrapped present: a box under a lid, a red ribbon and a bow.</summary>
    public static Sprite Gift() => Icon("icon-gift", c =>
    {
        c.Ring(5, 3.5f, 1, 2.6f, Palette.White).Ring(11, 3.5f, 1, 2.6f, Palette.White);
        c.Rect(1, 5, 14, 3, Palette.White).Rect(2, 9, 12, 6, Palette.White);
        c.Rect(7, 2, 2, 13, Palette.Red);
    });

    public static Sprite Star() => Icon("icon-star", c => c.Polygon(MenuDrawing.StarPoints(8, 8.8f, 7.8f, 3.3f), Palette.White));

    /// <summary>A screen showing a red play sign: a video to watch.</summary>
    public static Sprite Video() => Icon("icon-video", c =>
    {
        c.RoundRect(1, 2, 14, 11, 2, Palette.White);
        c.Rect(5, 13, 6, 1, Palette.White).Rect(3, 14, 10, 1, Palette.White);
        c.Polygon([(6, 4.5f), (11, 7.5f), (6, 10.5f)], Palette.Red);
    });

    /// <summary>A cog wheel with eight teeth and a hole: the options.</summary>
    public static Sprite Gear() => Icon("icon-gear", c =>
    {
        c.Shape((x, y) =>
        {
            var (dx, dy) = (x + 0.5f - 8, y + 0.5f - 8);
            var radius = MathF.Sqrt(dx * dx + dy * dy);
            var tooth = MathF.Cos(MathF.Atan2(dy, dx) * 8) > 0.35f;
            return radius <= (tooth ? 7.2f : 5.4f) && radius >= 2.4f;
        }, Palette.White);
    });

    /// <summary>Three bars of a chart standing on a base line: the statistics.</summary>
    public static Sprite Chart() => Icon("icon-chart", c =>
    {
        c.Rect(2, 9, 3, 5, Palette.White).Rect(6, 4, 3, 10, Palette.White).Rect(10, 1, 3, 13, Palette.White);
        c.Rect(1, 14, 14, 1, Palette.White);
    });

    /// <summary>A letter i on a round plate: the credits and what the game is.</summary>
    public static Sprite Info() => Icon("icon-info", c =>
    {
        c.Disc(8, 8, 6.8f, Palette.White);
        c.Rect(7, 3, 2, 2, Palette.Ink).Rect(7, 6, 2, 6, Palette.Ink).Rect(6, 11, 4, 1, Palette.Ink);
    });

    /// <summary>A folder with its tab: opens the player's files.</summary>
    public static Sprite Folder() => Icon("icon-folder", c =>
    {
        c.Rect(1, 3, 6, 2, Palette.White);
        c.RoundRect(1, 5, 14, 9, 1, Palette.White);
        c.Rect(2, 7, 12, 1, Palette.Grey);
    });

    private static Sprite Icon(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(16, 16);
        draw(canvas);
        return canvas.Outlined().ToSprite(name, 16);
    }
}
