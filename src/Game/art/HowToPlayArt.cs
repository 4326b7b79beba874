using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The how-to-play pictures, small framed scenes made from the game's own walker and capsule
/// sprites so that the instructions show exactly what the player will meet; a pointing hand for
/// the slide clip; and a walker-shaped target to drag a capsule onto.
/// </summary>
internal static class HowToPlayArt
{
    private const int Width = 64;
    private const int Height = 48;
    private const int GroundY = 41;

    public static Sprite[] Pictures(GameArt art)
    {
        var protect = Field();
        Walker(protect, art.HumanFrames[0][0], 22);
        Falling(protect, art.CapsuleProtect, 23, 1);
        protect.StampCentred(Tick(), 53, 11);

        var poison = Field();
        Walker(poison, art.MonsterFrames[2][0], 22);
        Falling(poison, art.CapsulePoison, 23, 3);
        poison.StampCentred(Tick(), 53, 11);

        var meeting = Field();
        Walker(meeting, art.HumanFrames[1][0], 12);
        var monster = MenuDrawing.Canvas(art.MonsterFrames[1][0]).Mirrored();
        meeting.Stamp(monster, 31, GroundY - WalkerArt.Height + 2);
        meeting.StampCentred(Cross(), 32, 24);

        return
        [
            MenuDrawing.Card(protect, 4).ToSprite("how-to-play-protect", Width),
            MenuDrawing.Card(poison, 4).ToSprite("how-to-play-poison", Width),
            MenuDrawing.Card(meeting, 4).ToSprite("how-to-play-meeting", Width),
        ];
    }

    /// <summary>A day sky over a strip of grass.</summary>
    private static PixelCanvas Field()
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Rect(0, 0, Width, Height, Palette.DayLow);
        canvas.Recolour((_, y, _) => Palette.DayTop.Mix(Palette.DayLow, y / (float)GroundY));
        canvas.Rect(0, GroundY, Width, Height - GroundY, Palette.Green);
        canvas.Rect(0, GroundY, Width, 1, Palette.LightGreen).Rect(0, GroundY + 3, Width, Height, Palette.DarkGreen);
        return canvas;
    }

    /// <summary>A walker standing on the grass with its left edge at <paramref name="x"/>.</summary>
    private static void Walker(PixelCanvas field, Sprite frame, int x) =>
        field.Stamp(MenuDrawing.Canvas(frame), x, GroundY - WalkerArt.Height + 2);

    /// <summary>A capsule dropping onto the walker below it, with speed lines above it.</summary>
    private static void Falling(PixelCanvas field, Sprite capsule, int x, int y)
    {
        var lines = Palette.White.WithAlpha(200);
        field.Rect(x + 4, y - 6, 1, 5, lines).Rect(x + 9, y - 8, 1, 6, lines).Rect(x + 14, y - 6, 1, 5, lines);
        field.Stamp(MenuDrawing.Canvas(capsule), x, y);
    }

    private static PixelCanvas Tick()
    {
        var badge = new PixelCanvas(14, 14);
        badge.Disc(7, 7, 6, Palette.Green);
        badge.Line(4, 7, 6, 9, Palette.White, 2).Line(6, 9, 9, 4, Palette.White, 2);
        return badge.Outlined();
    }

    private static PixelCanvas Cross()
    {
        var cross = new PixelCanvas(30, 30);
        cross.Line(3, 3, 24, 24, Palette.Red, 4).Line(24, 3, 3, 24, Palette.Red, 4);
        cross.Recolour((x, y, p) => x + y < 22 || (x > y + 2 && x + y < 30) ? Palette.LightRed : p);
        return cross.Outlined();
    }

    /// <summary>A pointing hand in a blue cuff, finger up; the slide clip moves it to show a drag.</summary>
    private static readonly string[] Hand =
    [
        "......kk..........",
        ".....kwwk.........",
        ".....kwwk.........",
        ".....kwwk.........",
        ".....kwwkkk.......",
        ".....kwwkwwkkk....",
        ".....kwwkwwkwwkk..",
        "..kk.kwwkwwkwwkwk.",
        ".kwwkkwwwwwwwwkWk.",
        ".kwwwkwwwwwwwwwWk.",
        "..kwwkwwwwwwwwwWk.",
        "..kwwwwwwwwwwwwWk.",
        "...kwwwwwwwwwwWWk.",
        "...kwwwwwwwwwwWk..",
        "....kwwwwwwwwwWk..",
        ".....kwwwwwwwWk...",
        ".....kkkkkkkkkk...",
        ".....kbbbbBBBBk...",
        ".....kbBBBBBBnk...",
        ".....kkkkkkkkkk...",
    ];

    public static Sprite Slide() => new PixelCanvas(24, 24).Grid(Hand, 3, 2).ToSprite("how-to-play-slide", 24);

    /// <summary>A dashed target ring with sight marks around a walker's dark silhouette.</summary>
    public static Sprite DragTarget(GameArt art)
    {
        const int size = 40;
        var ring = new PixelCanvas(size, size);
        ring.Ring(20, 20, 16.5f, 18.5f, Palette.White);
        ring.Recolour((x, y, p) => ((int)MathF.Floor((MathF.Atan2(y + 0.5f - 20, x + 0.5f - 20) + MathF.PI) / (MathF.PI / 10)) & 1) == 0 ? Rgba.Clear : p);
        ring.Rect(19, 0, 2, 5, Palette.White).Rect(19, 35, 2, 5, Palette.White).Rect(0, 19, 5, 2, Palette.White).Rect(35, 19, 5, 2, Palette.White);
        var canvas = new PixelCanvas(size, size).Stamp(ring.Outlined(), 0, 0);
        var silhouette = MenuDrawing.Canvas(art.HumanFrames[0][0]);
        silhouette.Recolour((_, _, _) => Palette.Ink.WithAlpha(200));
        canvas.StampCentred(silhouette.Outlined(Palette.White.WithAlpha(220)), 20, 20);
        return canvas.ToSprite("drag-target", size);
    }
}
