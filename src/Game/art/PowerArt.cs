using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The two special powers as round badges, a cold blue one with a snowflake (freeze) and a warm
/// red one with a shield, and the grey badge of a power not earned yet.
/// </summary>
internal static class PowerArt
{
    private const int Size = 48;
    private const float Centre = 24;

    public static Sprite[] Powers() => [Freeze(), Shield()];

    private static Sprite Freeze()
    {
        var canvas = Badge(Palette.LightBlue, Palette.Blue, Palette.Navy);
        var flake = new PixelCanvas(Size, Size);
        for (var arm = 0; arm < 6; arm++)
        {
            var a = -MathF.PI / 2 + arm * MathF.PI / 3;
            var (ux, uy) = (MathF.Cos(a), MathF.Sin(a));
            flake.Line(At(0), At(0), At(ux * 15), At(uy * 15), Palette.Cyan, 2);
            // Two twigs on each arm, spreading outwards.
            foreach (var along in new[] { 7f, 11f })
                foreach (var side in new[] { -1, 1 })
                {
                    var b = a + side * MathF.PI / 3.2f;
                    flake.Line(At(ux * along), At(uy * along), At(ux * along + MathF.Cos(b) * 4.5f), At(uy * along + MathF.Sin(b) * 4.5f), Palette.Cyan, 2);
                }
            flake.Rect(At(ux * 15), At(uy * 15), 2, 2, Palette.White);
        }
        flake.Disc(Centre + 1, Centre + 1, 3.2f, Palette.White);
        canvas.Stamp(flake.Outlined(Palette.Navy.Mix(Palette.Outline, 0.5f)), 0, 0);
        return canvas.Outlined().ToSprite("special-power-freeze", Size);
    }

    private static Sprite Shield()
    {
        var canvas = Badge(Palette.Gold, Palette.DarkYellow, Palette.DarkRed);
        var shield = new PixelCanvas(Size, Size);
        (float X, float Y)[] outline = [(11, 11), (24, 7), (37, 11), (37, 24), (33, 33), (24, 41), (15, 33), (11, 24)];
        shield.Polygon(outline, Palette.Gold).Bevel(Palette.Gold, Palette.Yellow, Palette.DarkYellow);
        var face = outline.Select(p => (Centre + (p.X - Centre) * 0.78f, 23.5f + (p.Y - 23.5f) * 0.78f)).ToArray();
        shield.Polygon(face, Palette.Blue);
        shield.Recolour((x, _, p) => p == Palette.Blue && x < Centre ? Palette.LightBlue : p);
        shield.Rect(22, 14, 4, 17, Palette.White).Rect(16, 20, 16, 4, Palette.White);
        canvas.Stamp(shield.Outlined(), 0, 0);
        return canvas.Outlined().ToSprite("special-power-shield", Size);
    }

    /// <summary>A power still locked: the badge in greys, a faint star where the power will be, and a padlock.</summary>
    public static Sprite Locked()
    {
        var canvas = Badge(Palette.Grey, Palette.DarkGrey, Palette.DarkGrey.Mix(Palette.Outline, 0.4f));
        canvas.Polygon(MenuDrawing.StarPoints(Centre, 22, 15, 6.5f), Palette.Grey.Mix(Palette.DarkGrey, 0.55f));
        canvas.StampCentred(MenuDrawing.GoldPadlock(18), Centre + 6, 30);
        return canvas.Outlined().ToSprite("special-power-locked", Size);
    }

    /// <summary>A round badge: a rim lit on its top left around a darker face.</summary>
    private static PixelCanvas Badge(Rgba rimLight, Rgba rimDark, Rgba face)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Disc(Centre, Centre, 23, rimLight);
        canvas.Recolour((x, y, p) => x + y > 2 * Centre + 4 ? rimDark : p);
        canvas.Disc(Centre, Centre, 19.5f, face);
        canvas.Recolour((x, y, p) => p == face && x + y < 2 * Centre - 14 ? face.Mix(Palette.White, 0.15f) : p);
        return canvas;
    }

    private static int At(float offset) => (int)MathF.Round(Centre - 1 + offset);
}
