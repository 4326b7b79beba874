using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The launcher: a turret hanging from its rail, barrel pointing down. The plain steel one is the
/// default; the menus offer four colour families, each in four patterns.
/// </summary>
internal static class LauncherArt
{
    private const int Width = 36;
    private const int Height = 28;
    private const float PixelsPerUnit = 30;

    private static readonly (Rgba Main, Rgba Accent)[] Families =
    [
        (Palette.Blue, Palette.LightBlue),
        (Palette.Red, Palette.Orange),
        (Palette.Green, Palette.LightGreen),
        (Palette.Purple, Palette.Gold),
    ];

    private static readonly Func<int, int, bool>[] Patterns =
    [
        (_, _) => false,
        (x, _) => x % 4 < 2,
        // Two rows of big dots, the lower row shifted half a step, so the dots read at a glance.
        (x, y) => y is >= 5 and <= 7 ? x % 8 is >= 1 and <= 3 : y is >= 11 and <= 13 && x % 8 is >= 5 and <= 7,
        (x, y) => (x / 3 + y / 3) % 2 == 0,
    ];

    private static readonly string[] PatternNames = ["plain", "stripes", "dots", "checks"];

    public static Sprite Default() => Draw("launcher", Palette.Grey, Palette.LightBlue, Patterns[0]);

    public static Sprite[][] All() =>
    [
        .. Families.Select((family, f) =>
            Patterns.Select((pattern, p) => Draw($"launcher-{f}-{PatternNames[p]}", family.Main, family.Accent, pattern)).ToArray()),
    ];

    private static Sprite Draw(string name, Rgba main, Rgba accent, Func<int, int, bool> pattern)
    {
        var canvas = new PixelCanvas(Width, Height);
        // Rail mount on top.
        canvas.Rect(12, 0, 12, 3, Palette.DarkGrey).Rect(13, 0, 10, 1, Palette.Grey);
        // A thick barrel below the body, ending in a wider muzzle with a dark bore.
        canvas.Rect(13, 12, 10, 10, Palette.DarkGrey).Rect(14, 12, 3, 10, Palette.Grey).Rect(21, 12, 1, 10, Palette.Ink);
        canvas.Rect(11, 20, 14, 6, Palette.Grey).Rect(12, 20, 3, 6, Palette.LightGrey).Rect(22, 20, 3, 6, Palette.DarkGrey);
        canvas.Rect(11, 22, 14, 1, Palette.DarkGrey).Rect(14, 25, 8, 1, Palette.Outline);
        // Body: a rounded housing, patterned, with a band and rivets, lit from the top left.
        var body = new PixelCanvas(Width, Height);
        body.RoundRect(1, 3, 34, 11, 4, main);
        body.Recolour((x, y, p) => pattern(x, y) ? accent : p);
        body.Recolour((_, y, p) => y is 9 or 10 ? accent : p);
        body.Recolour((x, y, p) => y <= 4 ? p.Mix(Palette.White, 0.45f) : y >= 12 ? p.Mix(Palette.Outline, 0.35f) : p);
        foreach (var x in new[] { 4, 9, 26, 31 }) body[x, 6] = Palette.LightGrey;
        canvas.Stamp(body, 0, 0);
        return canvas.Outlined().ToSprite(name, PixelsPerUnit);
    }
}
