/*
 * Paints the interface's pictures in code, each on its own PixelCanvas that is then turned into a
 * named sprite. Later calls cover earlier ones, so every picture is built from the back forwards:
 * dark edge, rim, face, then details. Icons and level badges share helpers for their canvas and
 * frame, and keep a free pixel at the border because Outlined draws around the finished shape. The
 * only state is a few constant character grids, so each call paints a new sprite.
 */
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Screen furniture: buttons, panels, joystick, icons, the lock, level badges and the game-over
/// sign. Faces and icons are light so that a widget's tint colours them.
/// </summary>
internal static class UiArt
{
    public static Sprite ButtonFrame()
    {
        var canvas = new PixelCanvas(48, 16);
        canvas.RoundRect(0, 0, 48, 16, 4, Palette.Outline);
        canvas.RoundRect(1, 1, 46, 14, 3, Palette.LightGrey);
        // Only light grey pixels are tested, so the dark edge keeps its colour. The face covers
        // rows 1 to 14: rows 1 and 2 turn white, 12 to 14 grey, which gives a raised look.
        canvas.Recolour((_, y, p) => p == Palette.LightGrey && y <= 2 ? Palette.White : p == Palette.LightGrey && y >= 12 ? Palette.Grey : p);
        return canvas.ToSprite("button-frame", 16);
    }

    public static Sprite Panel()
    {
        var canvas = new PixelCanvas(48, 48);
        canvas.RoundRect(0, 0, 48, 48, 6, Palette.Outline);
        canvas.RoundRect(1, 1, 46, 46, 5, Palette.LightGrey);
        // Starts two pixels inside the grey shape, so that much of it stays visible as a rim.
        canvas.RoundRect(3, 3, 42, 42, 4, Palette.Navy.Mix(Palette.Outline, 0.4f).WithAlpha(235));
        canvas.Rect(6, 4, 36, 1, Palette.Navy.Mix(Palette.LightBlue, 0.3f));
        return canvas.ToSprite("panel", 16);
    }

    public static Sprite JoystickRing()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.Ring(32, 32, 24, 31.5f, Palette.Outline.WithAlpha(120));
        // The white band (25 to 30.5) is narrower than the dark one (24 to 31.5), which leaves a
        // dark edge on both its sides.
        canvas.Ring(32, 32, 25, 30.5f, Palette.White.WithAlpha(110));
        canvas.Disc(32, 32, 24, Palette.Outline.WithAlpha(40));
        return canvas.ToSprite("joystick-ring", 64);
    }

    public static Sprite JoystickKnob()
    {
        var canvas = new PixelCanvas(32, 32);
        canvas.Disc(16, 16, 14.5f, Palette.Grey);
        // Each lighter disc is smaller and shifted up and to the left, so the knob seems lit from
        // that corner.
        canvas.Disc(15, 15, 12.5f, Palette.LightGrey);
        canvas.Disc(12, 11, 4, Palette.White);
        canvas.Ring(16, 16, 6, 7, Palette.Grey);
        return canvas.Outlined().ToSprite("joystick-knob", 32);
    }

    private static readonly string[] LockGrid =
    [
        "................",
        ".....kkkkkk.....",
        "....kggggggk....",
        "...kgWkkkkggk...",
        "...kgk....kgk...",
        "...kWk....kgk...",
        "...kgk....kGk...",
        "..kkkkkkkkkkkk..",
        "..kyyyyyyyyyyk..",
        "..k3333333333k..",
        "..k3333kk3333k..",
        "..k3333kk3333k..",
        "..k33333k333Yk..",
        "..k33333k33YYk..",
        "..kYYYYYYYYYYk..",
        "..kkkkkkkkkkkk..",
    ];

    public static Sprite Lock() => new PixelCanvas(16, 16).Grid(LockGrid).ToSprite("lock", 16);

    public static Sprite IconFire() => Icon("icon-fire", c =>
    {
        c.Ring(8, 8, 3.5f, 5.5f, Palette.White);
        c.Rect(7, 1, 2, 4, Palette.White).Rect(7, 11, 2, 4, Palette.White);
        c.Rect(1, 7, 4, 2, Palette.White).Rect(11, 7, 4, 2, Palette.White);
        c.Rect(7, 7, 2, 2, Palette.Red);
    });

    public static Sprite IconPause() => Icon("icon-pause", c => c.Rect(4, 3, 3, 10, Palette.White).Rect(9, 3, 3, 10, Palette.White));

    /// <summary>
    /// A triangle pointing right: at y = 8 it reaches from x = 4 to 13, and each row away from
    /// there takes 1.6 off, so it closes about 5.6 rows above and below.
    /// </summary>
    public static Sprite IconPlay() => Icon("icon-play", c => c.Shape((x, y) => x >= 4 && x - 4 <= 9 - 1.6f * MathF.Abs(y - 8), Palette.White));

    public static Sprite IconBack() => Icon("icon-back", c =>
    {
        // The head's tip is at (2, 8) and it widens by one row each way per column, to 6 at x = 8,
        // where the shaft takes over.
        c.Shape((x, y) => x >= 2 && x <= 8 && MathF.Abs(y - 8) <= x - 2, Palette.White);
        c.Rect(8, 6, 6, 4, Palette.White);
    });

    /// <summary>
    /// Runs the drawing on a blank 16 by 16 canvas and outlines the result. Drawings should stay
    /// within pixels 1 to 14, or the outline has no room.
    /// </summary>
    private static Sprite Icon(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(16, 16);
        draw(canvas);
        return canvas.Outlined().ToSprite(name, 16);
    }

    private static readonly string[] Star =
    [
        "....w....",
        "...www...",
        "wwwwwwwww",
        ".wwwwwww.",
        "..wwwww..",
        ".www.www.",
        ".w.....w.",
    ];

    /// <summary>Bronze, silver and gold badges: a framed star with one, two or three pips.</summary>
    public static Sprite[] LevelPictures() =>
    [
        .. new[] { ('1', Palette.Bronze), ('2', Palette.Silver), ('3', Palette.Gold) }.Select((m, i) =>
        {
            var canvas = Frame(m.Item2);
            // The star's cells are all replaced by the badge's own palette character, so one grid
            // serves all three metals.
            canvas.Grid(Star, 8, 6, _ => m.Item1);
            // Pips are 2 wide and 4 apart, and the first moves left by 2 for each extra one, which
            // keeps the row centred: x = 12, then 10 and 14, then 8, 12 and 16.
            for (var pip = 0; pip <= i; pip++) canvas.Rect(12 - i * 2 + pip * 4, 17, 2, 2, Palette.White);
            return canvas.Outlined().ToSprite($"level-picture-{i + 1}", 24);
        }),
    ];

    public static Sprite LevelPictureNone()
    {
        var canvas = Frame(Palette.DarkGrey);
        canvas.Grid([".ggg.", "g...g", "...g.", "..g..", "..g..", ".....", "..g.."], 10, 6);
        return canvas.Outlined().ToSprite("level-picture-none", 24);
    }

    private static PixelCanvas Frame(Rgba metal)
    {
        var canvas = new PixelCanvas(26, 26);
        canvas.RoundRect(1, 1, 24, 24, 3, metal);
        // Lightens the upper left corner and darkens the lower right. This comes before the dark
        // face is laid on top, so the shading remains on the rim alone.
        canvas.Recolour((x, y, p) => x + y < 14 ? p.Mix(Palette.White, 0.35f) : x + y > 38 ? p.Mix(Palette.Outline, 0.3f) : p);
        canvas.RoundRect(4, 4, 18, 18, 2, Palette.Ink);
        return canvas;
    }

    /// <summary>
    /// Glyphs of 5 by 7 cells, '#' being lit. Just the letters of the sign are here; looking up
    /// another character throws.
    /// </summary>
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
    };

    /// <summary>"GAME OVER" in chunky letters on a dark board with a gold rim.</summary>
    public static Sprite GameOverSign()
    {
        const string text = "GAME OVER";
        var board = new PixelCanvas(62, 19);
        board.RoundRect(1, 1, 60, 17, 3, Palette.Gold);
        board.RoundRect(2, 2, 58, 15, 2, Palette.DarkRed.Mix(Palette.Outline, 0.5f));
        // The letters get a canvas of their own so that Outlined follows their shapes instead of
        // the board's.
        var letters = new PixelCanvas(62, 19);
        for (var i = 0; i < text.Length; i++)
        {
            // A space has no glyph to look up; skipping it still uses up its six columns.
            if (text[i] == ' ') continue;
            var rows = Letters[text[i]];
            // Each letter takes 5 columns and a gap, so the ninth starts at 5 + 8 * 6 = 53 and
            // ends at 57, inside the board. Colour goes by row: three yellow, two orange, two
            // light red.
            for (var y = 0; y < rows.Length; y++)
                for (var x = 0; x < 5; x++)
                    if (rows[y][x] == '#')
                        letters[5 + i * 6 + x, 6 + y] = y < 3 ? Palette.Yellow : y < 5 ? Palette.Orange : Palette.LightRed;
        }
        board.Stamp(letters.Outlined(), 0, 0);
        return board.Outlined().Scaled(2).ToSprite("game-over-sign", 24);
    }
}
