using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The how-to-play pictures, made from the game's own walker and capsule sprites so that the
/// instructions show exactly what the player will meet.
/// </summary>
internal static class HowToPlayArt
{
    private const int Width = 64;
    private const int Height = 48;

    public static Sprite[] Pictures(GameArt art)
    {
        var protect = Scene();
        protect.Stamp(Canvas(art.HumanFrames[0][0]), 22, 22);
        protect.Stamp(Canvas(art.CapsuleProtect), 23, 2);

        var poison = Scene();
        poison.Stamp(Canvas(art.MonsterFrames[2][0]), 22, 22);
        poison.Stamp(Canvas(art.CapsulePoison), 23, 2);

        var meeting = Scene();
        meeting.Stamp(Canvas(art.HumanFrames[1][0]), 10, 22);
        meeting.Stamp(Canvas(art.MonsterFrames[1][0]).Mirrored(), 32, 22);
        meeting.Line(18, 8, 46, 36, Palette.Red, 3).Line(46, 8, 18, 36, Palette.Red, 3);

        return
        [
            protect.ToSprite("how-to-play-protect", Width),
            poison.ToSprite("how-to-play-poison", Width),
            meeting.ToSprite("how-to-play-meeting", Width),
        ];
    }

    private static PixelCanvas Scene()
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Rect(0, 0, Width, Height, Palette.DayLow);
        canvas.Rect(0, 44, Width, 4, Palette.Green);
        return canvas;
    }

    public static Sprite Slide()
    {
        var canvas = new PixelCanvas(24, 24);
        canvas.Rect(8, 2, 4, 12, Palette.White);
        canvas.RoundRect(6, 11, 14, 11, 3, Palette.White);
        return canvas.Outlined().ToSprite("how-to-play-slide", 24);
    }

    public static Sprite DragTarget(GameArt art)
    {
        var canvas = new PixelCanvas(40, 40);
        canvas.Ring(20, 20, 17, 19, Palette.White.WithAlpha(200));
        var walker = Canvas(art.HumanFrames[0][0]);
        walker.Recolour((_, _, _) => Palette.Ink.WithAlpha(200));
        canvas.Stamp(walker, 10, 8);
        return canvas.ToSprite("drag-target", 40);
    }

    /// <summary>A sprite's pixels as a canvas, to draw it into a bigger picture.</summary>
    internal static PixelCanvas Canvas(Sprite sprite)
    {
        var canvas = new PixelCanvas(sprite.Width, sprite.Height);
        for (var y = 0; y < sprite.Height; y++)
            for (var x = 0; x < sprite.Width; x++)
            {
                var i = (y * sprite.Width + x) * 4;
                canvas[x, y] = new Rgba(sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]);
            }
        return canvas;
    }
}
