using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>The two special powers, a freeze and a shield, and the look of one not earned yet.</summary>
internal static class PowerArt
{
    private const int Size = 48;

    public static Sprite[] Powers() => [Freeze(), Shield()];

    private static Sprite Freeze()
    {
        var canvas = Badge(Palette.Navy);
        for (var arm = 0; arm < 6; arm++)
        {
            var a = arm * MathF.PI / 3;
            canvas.Line(24, 24, 24 + (int)MathF.Round(MathF.Cos(a) * 15), 24 + (int)MathF.Round(MathF.Sin(a) * 15), Palette.Cyan, 2);
        }
        return canvas.Outlined().ToSprite("special-power-freeze", Size);
    }

    private static Sprite Shield()
    {
        var canvas = Badge(Palette.DarkRed);
        canvas.Shape((x, y) => y >= 10 && y <= 38 && MathF.Abs(x - 24) <= (y < 26 ? 13 : 13 * (38 - y) / 12f), Palette.Gold);
        return canvas.Outlined().ToSprite("special-power-shield", Size);
    }

    public static Sprite Locked()
    {
        var canvas = Badge(Palette.DarkGrey);
        canvas.Rect(16, 22, 16, 13, Palette.Grey);
        canvas.Ring(24, 22, 5, 7, Palette.Grey);
        return canvas.Outlined().ToSprite("special-power-locked", Size);
    }

    private static PixelCanvas Badge(Rgba colour)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Disc(24, 24, 22.5f, colour);
        return canvas;
    }
}
