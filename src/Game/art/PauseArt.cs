using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>The home icon of the pause panel and the badge the countdown's numbers sit on.</summary>
internal static class PauseArt
{
    /// <summary>A house: roof, walls and a door, white so a button's tint colours it.</summary>
    public static Sprite IconHome()
    {
        var canvas = new PixelCanvas(16, 16);
        canvas.Shape((x, y) => y >= 2 && y <= 8 && MathF.Abs(x - 8) <= y - 1.5f, Palette.White);
        canvas.Rect(3, 8, 10, 6, Palette.White);
        canvas.Rect(11, 3, 2, 4, Palette.White);
        canvas.Rect(7, 10, 2, 4, Palette.Outline);
        return canvas.Outlined().ToSprite("icon-home", 16);
    }

    /// <summary>A twelve-pointed burst with a round middle and a dark rim, white to be tinted by each step.</summary>
    public static Sprite CountdownBadge()
    {
        const int size = 48;
        const float c = size / 2f;
        var canvas = new PixelCanvas(size, size);
        canvas.Shape((x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            var angle = MathF.Atan2(dy, dx);
            var radius = 19f + 3.5f * MathF.Cos(angle * 12);
            return dx * dx + dy * dy <= radius * radius;
        }, Palette.LightGrey);
        canvas.Disc(c, c, 16, Palette.White);
        canvas.Ring(c, c, 14, 15, Palette.LightGrey);
        return canvas.Outlined().ToSprite("countdown-badge", 16);
    }
}
