using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>The story's two speakers, as framed portraits, and the speech box their lines appear in.</summary>
internal static class StoryArt
{
    private const int Size = 64;

    public static Sprite Hero()
    {
        var canvas = Frame(Palette.LightBlue);
        canvas.RoundRect(14, 46, 36, 18, 6, Palette.Blue);
        canvas.Disc(32, 30, 13, Palette.Skin);
        canvas.Rect(19, 14, 26, 8, Palette.Red);
        return canvas.ToSprite("speaker-hero", Size);
    }

    public static Sprite Professor()
    {
        var canvas = Frame(Palette.LightPurple);
        canvas.RoundRect(12, 46, 40, 18, 6, Palette.White);
        canvas.Disc(32, 30, 13, Palette.Skin);
        canvas.Disc(20, 22, 7, Palette.LightGrey).Disc(44, 22, 7, Palette.LightGrey);
        return canvas.ToSprite("speaker-professor", Size);
    }

    private static PixelCanvas Frame(Rgba background)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.RoundRect(0, 0, Size, Size, 6, Palette.Outline);
        canvas.RoundRect(2, 2, Size - 4, Size - 4, 5, background);
        return canvas;
    }

    public static Sprite SpeechBox()
    {
        var canvas = new PixelCanvas(80, 24);
        canvas.Shape((x, y) => x >= 1 && x <= 9 && MathF.Abs(y - 12) <= (x - 1) * 0.6f, Palette.White);
        canvas.RoundRect(7, 1, 72, 22, 4, Palette.White);
        return canvas.Outlined().ToSprite("speech-box", 16);
    }
}
