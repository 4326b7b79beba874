using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>White 16-pixel icons for the menu buttons, outlined like the other button icons.</summary>
internal static class MenuIcons
{
    public static Sprite Story() => Icon("icon-story", c => c.Rect(2, 3, 5, 10, Palette.White).Rect(9, 3, 5, 10, Palette.White));

    public static Sprite Web() => Icon("icon-web", c => c.Ring(8, 8, 5, 6.5f, Palette.White).Rect(7, 2, 2, 12, Palette.White).Rect(2, 7, 12, 2, Palette.White));

    public static Sprite Question() => Icon("icon-question", c => c.Grid([".www.", "w...w", "...w.", "..w..", "..w..", ".....", "..w.."], 5, 4));

    public static Sprite Gift() => Icon("icon-gift", c => c.Rect(2, 6, 12, 8, Palette.White).Rect(7, 6, 2, 8, Palette.Red));

    public static Sprite Star() => Icon("icon-star", c => c.Shape((x, y) =>
    {
        var a = MathF.Atan2(y - 8.5f, x - 8);
        var r = MathF.Sqrt((x - 8) * (x - 8) + (y - 8.5f) * (y - 8.5f));
        return r <= 3.5f + 3.5f * MathF.Abs(MathF.Cos(2.5f * (a + MathF.PI / 2)));
    }, Palette.White));

    public static Sprite Video() => Icon("icon-video", c => c.RoundRect(1, 4, 10, 8, 2, Palette.White).Shape((x, y) => x >= 11 && x <= 15 && MathF.Abs(y - 8) <= x - 10, Palette.White));

    private static Sprite Icon(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(16, 16);
        draw(canvas);
        return canvas.Outlined().ToSprite(name, 16);
    }
}
