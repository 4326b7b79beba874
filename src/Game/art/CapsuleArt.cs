using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The two capsule kinds, told apart by outline as well as colour: the protecting one is a smooth
/// blue and white pill with a cross, the poisoning one a spiky green ball with a skull.
/// </summary>
internal static class CapsuleArt
{
    private const int Size = 18;
    private const float PixelsPerUnit = 40;

    public static Sprite Protect()
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.RoundRect(4, 1, 10, 16, 5, Palette.Blue);
        canvas.Recolour((_, y, p) => y < 9 ? Palette.White : p);
        canvas.Rect(4, 9, 10, 1, Palette.Navy);
        canvas.Recolour((x, y, p) => x == 5 && y is > 3 and < 14 ? p.Mix(Palette.White, 0.6f) : p);
        canvas.Recolour((x, _, p) => x == 12 ? p.Mix(Palette.Navy, 0.35f) : p);
        canvas.Grid([".R.", "RRR", ".R."], 8, 3);
        canvas.Grid([".w.", "www", ".w."], 8, 11);
        return canvas.Outlined().ToSprite("capsule-protect", PixelsPerUnit);
    }

    public static Sprite Poison()
    {
        var canvas = new PixelCanvas(Size, Size);
        const float c = Size / 2f;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4 + MathF.PI / 8;
            var tipX = (int)MathF.Floor(c + MathF.Cos(angle) * 7.2f);
            var tipY = (int)MathF.Floor(c + MathF.Sin(angle) * 7.2f);
            canvas.Line((int)c, (int)c, tipX, tipY, Palette.DarkGreen);
            canvas.Rect(tipX, tipY, 1, 1, Palette.LightGreen);
        }
        canvas.Disc(c, c, 5.6f, Palette.Green);
        canvas.Recolour((x, y, p) => p == Palette.Green && x + y > Size + 3 ? Palette.DarkGreen : p);
        canvas.Rect(6, 5, 2, 1, Palette.LightGreen);
        canvas.Grid([".www.", "wkwkw", "wwwww", ".w.w."], 7, 7);
        return canvas.Outlined().ToSprite("capsule-poison", PixelsPerUnit);
    }
}
